using System.Reflection;
using Aquarium.Engine;

namespace QXFramework.Utilities;

/// <summary>Calls a method by name on the behaviours of a scene object, of its hierarchy, or of its parents.</summary>
/// <remarks>
/// A target whose class has no public method of that name is skipped. An exception thrown by a called
/// method reaches the caller as it was thrown, and the remaining targets are not called. The targets
/// are collected before the first call, so behaviours added by a called method wait for the next message.
/// </remarks>
public static class MessengerExt
{
    private const BindingFlags PublicMethods = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Calls the public method <paramref name="methodName"/> of <paramref name="objectToCheck"/>, if its class has one.</summary>
    /// <remarks>Among overloads, the one taking as many parameters as given is called.</remarks>
    public static void InvokeIfExists(object objectToCheck, string methodName, params object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(objectToCheck);
        ArgumentNullException.ThrowIfNull(methodName);
        MethodInfo? method = FindMethod(objectToCheck.GetType(), methodName, parameters?.Length ?? 0);
        method?.Invoke(objectToCheck, BindingFlags.DoNotWrapExceptions, binder: null, parameters, culture: null);
    }

    /// <summary>Calls the method on every behaviour of <paramref name="gameObject"/>, in component order.</summary>
    public static void BroadcastToAll(this GameObject gameObject, string methodName, params object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        InvokeOnEach(gameObject.GetComponents<Behaviour>(), methodName, parameters);
    }

    /// <summary>Calls the method on every behaviour of the scene object of <paramref name="component"/>.</summary>
    public static void BroadcastToAll(this Component component, string methodName, params object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.gameObject.BroadcastToAll(methodName, parameters);
    }

    /// <summary>Calls the method on every behaviour of <paramref name="gameObject"/> and of every object below it, inactive ones included.</summary>
    public static void SendMessageToAll(this GameObject gameObject, string methodName, params object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        InvokeOnEach(gameObject.GetComponentsInChildren<Behaviour>(includeInactive: true), methodName, parameters);
    }

    /// <summary>Calls the method on every behaviour of the hierarchy below the scene object of <paramref name="component"/>.</summary>
    public static void SendMessageToAll(this Component component, string methodName, params object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.gameObject.SendMessageToAll(methodName, parameters);
    }

    /// <summary>Broadcasts to <paramref name="gameObject"/>, then to its parent, and so on up to the root.</summary>
    public static void SendMessageUpwardsToAll(this GameObject gameObject, string methodName, params object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        for (Transform? node = gameObject.transform; node is not null; node = node.parent)
            node.gameObject.BroadcastToAll(methodName, parameters);
    }

    /// <summary>Broadcasts to the scene object of <paramref name="component"/>, then up to the root.</summary>
    public static void SendMessageUpwardsToAll(this Component component, string methodName, params object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.gameObject.SendMessageUpwardsToAll(methodName, parameters);
    }

    private static void InvokeOnEach(Behaviour[] targets, string methodName, object?[]? parameters)
    {
        foreach (Behaviour target in targets)
            InvokeIfExists(target, methodName, parameters);
    }

    private static MethodInfo? FindMethod(Type type, string methodName, int parameterCount)
    {
        MethodInfo? byName = null;
        foreach (MethodInfo method in type.GetMethods(PublicMethods))
        {
            if (method.Name != methodName)
                continue;
            if (method.GetParameters().Length == parameterCount)
                return method;
            byName ??= method;
        }
        // No overload takes that many parameters: calling the one by that name reports the mismatch.
        return byName;
    }
}
