namespace Aquarium.Engine;

/// <summary>Delivers application-wide messages (focus, pause, quit) to the behaviours of every loaded scene.</summary>
internal static class ApplicationMessages
{
    /// <summary>Calls <paramref name="hook"/> on each woken behaviour of an active object, roots in scene order, depth first.</summary>
    /// <remarks>The receivers are gathered first, so hooks that add or destroy objects do not disturb the delivery.</remarks>
    public static void Send(BehaviourHook hook, bool value)
    {
        var receivers = new List<Behaviour>();
        foreach (Scene scene in SceneManager.AllLoadedScenes())
        {
            foreach (GameObject root in scene.Record!.Roots.ToArray()) Gather(root, hook, receivers);
        }
        foreach (Behaviour behaviour in receivers)
        {
            if (!behaviour.IsDestroyed) behaviour.DeliverApplicationMessage(hook, value);
        }
    }

    private static void Gather(GameObject node, BehaviourHook hook, List<Behaviour> receivers)
    {
        if (!node.activeInHierarchy) return;
        foreach (Component component in node.Components)
        {
            if (component is Behaviour behaviour && behaviour.Overrides(hook)) receivers.Add(behaviour);
        }
        foreach (Transform child in node.transform.Children) Gather(child.gameObject, hook, receivers);
    }
}
