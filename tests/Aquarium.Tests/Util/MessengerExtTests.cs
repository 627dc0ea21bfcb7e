using Aquarium.Engine;
using QXFramework.Utilities;

namespace Aquarium.Tests.Util;

public class MessengerExtTests
{
    private readonly EngineLoop _loop = new();
    private readonly List<string> _calls = new();

    [Fact]
    public void InvokeIfExists_PublicMethodByName_CalledWithTheParameters()
    {
        var target = new Receiver();

        MessengerExt.InvokeIfExists(target, nameof(Receiver.Hit), "a", 2);
        MessengerExt.InvokeIfExists(target, nameof(Receiver.Hit), "b");
        MessengerExt.InvokeIfExists(target, "Missing", 1);
        MessengerExt.InvokeIfExists(target, "Hidden");

        Assert.Equal(["Hit(a, 2)", "Hit(b)"], target.Calls);
    }

    [Fact]
    public void InvokeIfExists_WrongParameterCount_FailsAsTheCallWould()
    {
        Assert.Throws<System.Reflection.TargetParameterCountException>(
            () => MessengerExt.InvokeIfExists(new Receiver(), nameof(Receiver.Hit), 1, 2, 3));
    }

    [Fact]
    public void BroadcastToAll_ObjectOrComponent_EveryBehaviourOfThatObjectInComponentOrder()
    {
        (_, GameObject middle, _) = BuildChain();

        middle.BroadcastToAll(nameof(Named.Ping), "x");
        middle.GetComponent<Named>()!.BroadcastToAll(nameof(Named.Ping), "y");

        Assert.Equal(["middle-1:x", "middle-2:x", "middle-1:y", "middle-2:y"], _calls);
    }

    [Fact]
    public void SendMessageToAll_Hierarchy_EveryBehaviourBelowInactiveOnesIncluded()
    {
        (GameObject root, GameObject middle, GameObject leaf) = BuildChain();
        middle.SetActive(false);

        root.SendMessageToAll(nameof(Named.Ping), "s");
        _calls.Add("|");
        leaf.GetComponent<Named>()!.SendMessageToAll(nameof(Named.Ping), "t");

        Assert.Equal(["root-1:s", "middle-1:s", "middle-2:s", "leaf-1:s", "|", "leaf-1:t"], _calls);
    }

    [Fact]
    public void SendMessageUpwardsToAll_FromLeaf_ThatObjectThenEachParentToTheRoot()
    {
        (_, _, GameObject leaf) = BuildChain();

        leaf.SendMessageUpwardsToAll(nameof(Named.Ping), "u");

        Assert.Equal(["leaf-1:u", "middle-1:u", "middle-2:u", "root-1:u"], _calls);
    }

    [Fact]
    public void BroadcastToAll_CalledMethodThrows_ExceptionReachesCallerAndLaterTargetsAreSkipped()
    {
        (_, GameObject middle, _) = BuildChain();
        middle.GetComponent<Named>()!.Throws = true;

        var error = Assert.Throws<InvalidOperationException>(() => middle.BroadcastToAll(nameof(Named.Ping), "z"));

        Assert.Equal("middle-1 failed", error.Message);
        Assert.Empty(_calls);
    }

    // root (1 behaviour) > middle (2 behaviours and a plain component) > leaf (1 behaviour)
    private (GameObject Root, GameObject Middle, GameObject Leaf) BuildChain()
    {
        var root = new GameObject("root");
        var middle = new GameObject("middle");
        var leaf = new GameObject("leaf");
        middle.transform.SetParent(root.transform);
        leaf.transform.SetParent(middle.transform);
        AddNamed(root, "root-1");
        AddNamed(middle, "middle-1");
        middle.AddComponent<Silent>();
        AddNamed(middle, "middle-2");
        AddNamed(leaf, "leaf-1");
        return (root, middle, leaf);
    }

    private void AddNamed(GameObject gameObject, string label)
    {
        Named named = gameObject.AddComponent<Named>();
        named.Label = label;
        named.Calls = _calls;
    }

    private sealed class Receiver
    {
        public List<string> Calls { get; } = new();

        public void Hit(string what) => Calls.Add($"Hit({what})");

        public void Hit(string what, int count) => Calls.Add($"Hit({what}, {count})");

        private void Hidden() => Calls.Add("Hidden");
    }

    private sealed class Named : Behaviour
    {
        public string Label { get; set; } = "";

        public List<string> Calls { get; set; } = new();

        public bool Throws { get; set; }

        public void Ping(string tag)
        {
            if (Throws)
                throw new InvalidOperationException($"{Label} failed");
            Calls.Add($"{Label}:{tag}");
        }
    }

    private sealed class Silent : Behaviour;
}
