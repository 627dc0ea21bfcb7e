namespace Aquarium.Engine.Android;

/// <summary>One call that reached a <see cref="RecordingJavaRuntime"/>.</summary>
/// <param name="kind">What the call did.</param>
/// <param name="className">The class called (for <see cref="JavaCallKind.Call"/>, the target's class).</param>
/// <param name="memberName">The method or field; empty for <see cref="JavaCallKind.FindClass"/> and <see cref="JavaCallKind.NewObject"/>.</param>
/// <param name="args">The arguments as the caller passed them.</param>
/// <param name="resultType">The .NET type the caller asked for (<see cref="void"/> when none).</param>
/// <param name="target">The object called, for <see cref="JavaCallKind.Call"/>; otherwise null.</param>
public sealed record JavaCall(JavaCallKind kind, string className, string memberName, object?[] args, Type resultType, JavaObject? target);
