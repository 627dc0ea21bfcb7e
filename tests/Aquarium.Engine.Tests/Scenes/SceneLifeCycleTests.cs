using System.Numerics;

namespace Aquarium.Engine.Tests.Scenes;

/// <summary>A scene file with a hierarchy, an object reference, a template and an asset, run through the loop.</summary>
public class SceneLifeCycleTests
{
    private readonly EngineLoop _loop = new();

    public SceneLifeCycleTests()
    {
        RecordingBehaviour.Order.Clear();
        FixtureContent.Use();
    }

    [Fact]
    public void LoadedScene_WithTwoTemplateCopies_RunsTheLifeCycleInOrderAndCount()
    {
        Scene scene = SceneManager.LoadScene("Tank");
        GameObject tank = scene.GetRootGameObjects().Single();
        FixtureTank manager = tank.GetComponent<FixtureTank>()!;

        // The file's hierarchy, its reference to another object, its template and its asset.
        Assert.Equal(["Corner1", "Corner2"], tank.transform.children.Select(c => c.name));
        Assert.Same(tank.transform.GetChild(0), manager.corner);
        Assert.Equal(new Vector3(-12, -5, -8), manager.corner!.position);
        Assert.Equal("The tank holds fresh water.", manager.note!.Text);
        GameObject template = manager.fishTemplate!;
        Assert.False(template.scene.IsValid());
        Assert.Empty(template.GetComponent<FixtureFish>()!.Hooks);

        FixtureFish first = EngineObject.Instantiate(template, tank.transform, new Vector3(1, 0, 0), Quaternion.Identity).GetComponent<FixtureFish>()!;
        first.Label = "fish1";
        FixtureFish second = EngineObject.Instantiate(template, tank.transform, new Vector3(2, 0, 0), Quaternion.Identity).GetComponent<FixtureFish>()!;
        second.Label = "fish2";

        // Each copy's reference points into that copy, not the template or the other copy.
        foreach (FixtureFish fish in new[] { first, second })
        {
            Assert.Same(fish.transform.Find("Tail"), fish.tail);
            Assert.Equal((1.5f, FishMood.Calm), (fish.speed, fish.mood));
        }
        Assert.Equal(new Vector3(2, 0, -0.5f), second.tail!.position);
        Assert.Same(template.transform.Find("Tail"), template.GetComponent<FixtureFish>()!.tail);

        // dt 0.05 for 4 frames is 0.2 s of game time: 10 fixed ticks of 0.02 s (2, 3, 2, 3 per frame).
        const int frames = 4;
        for (int frame = 0; frame < frames; frame++) _loop.Step(0.05);
        foreach (RecordingBehaviour behaviour in new RecordingBehaviour[] { manager, first, second })
        {
            Assert.Equal((1, 1, 1, 10, frames, frames), (
                behaviour.Count("Awake"), behaviour.Count("OnEnable"), behaviour.Count("Start"),
                behaviour.Count("FixedUpdate"), behaviour.Count("Update"), behaviour.Count("LateUpdate")));
            Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate"], behaviour.Hooks.Take(8));
        }
        Assert.Equal(
            ["Tank.Awake", "Tank.OnEnable", "Fish(Clone).Awake", "Fish(Clone).OnEnable", "Fish(Clone).Awake", "Fish(Clone).OnEnable",
             "Tank.Start", "fish1.Start", "fish2.Start", "Tank.FixedUpdate", "fish1.FixedUpdate", "fish2.FixedUpdate"],
            RecordingBehaviour.Order.Take(12));

        EngineObject.Destroy(first.gameObject);
        Assert.Equal(0, first.Count("OnDestroy"));
        _loop.Step(0.05);
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], first.Hooks.TakeLast(4));
        Assert.False(EngineObject.IsAlive(first));
        _loop.Step(0.05);
        Assert.Equal(frames + 1, first.Count("Update"));
        Assert.Equal(frames + 2, second.Count("Update"));
        Assert.Equal(0, second.Count("OnDestroy"));
        Assert.Equal(["Corner1", "Corner2", "Fish(Clone)"], tank.transform.children.Select(c => c.name));
    }
}
