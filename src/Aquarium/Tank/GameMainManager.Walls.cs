using System.Numerics;
using System.Runtime.InteropServices;
using QXROV;

namespace Game;

// The walls' hard limit after each simulator step, spread over the simulator's workers.
public sealed partial class GameMainManager
{
    /// <summary>A sphere obstacle as the walls' clamp reads it: its centre and radius.</summary>
    private readonly record struct SphereObstacle(Vector3 Centre, float Radius);

    /// <summary>Runs <see cref="KeepFishInside"/> over every fish, on the simulator's workers when there is a simulator.</summary>
    /// <remarks>
    /// Each fish's clamp reads only its own agent, the box, the sand and the sphere obstacles (read once,
    /// in order, before the clamps), which no clamp writes, and writes only its own agent: so the fish are
    /// clamped at the same time with the results of clamping them one by one. The simulator is told once
    /// that agents moved when any did.
    /// </remarks>
    private sealed class FishKeeper(GameMainManager tank) : IWorkerItems
    {
        private readonly List<SphereObstacle> _spheres = new();
        private GameAgent[] _fish = [];
        private Vector3 _min, _max;
        private int _moved;

        public void Run(Vector3 min, Vector3 max)
        {
            (_min, _max) = (min, max);
            _spheres.Clear();
            foreach (GameObstacle obstacle in tank.obstacles)
            {
                if (obstacle != null && obstacle.isRegisteredSphere) _spheres.Add(new SphereObstacle(obstacle.getPosition(), obstacle.radius));
            }
            Dictionary<int, GameAgent>.ValueCollection fish = tank.m_agentMap.Values;
            int count = fish.Count;
            if (_fish.Length < count) _fish = new GameAgent[Math.Max(count, 2 * _fish.Length)];
            fish.CopyTo(_fish, 0);
            _moved = 0;
            try
            {
                if (tank.rvoSim is RVOSimulator simulator) simulator.RunOnWorkers(this, count);
                else for (int i = 0; i < count; i++) ((IWorkerItems)this).Run(i, 0);
            }
            finally
            {
                Array.Clear(_fish, 0, count);
            }
            if (_moved != 0) tank.rvoSim?.NoteAgentsMoved();
        }

        void IWorkerItems.Run(int item, int worker)
        {
            if (tank.KeepInside(_fish[item], _min, _max, CollectionsMarshal.AsSpan(_spheres))) Volatile.Write(ref _moved, 1);
        }
    }
}
