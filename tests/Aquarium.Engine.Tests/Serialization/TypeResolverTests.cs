namespace Aquarium.Engine.Tests.Serialization;

public class TypeResolverTests
{
    // One simple name for a component and for a state behaviour; another shared by two components.
    private static class Components
    {
        public sealed class ResolverTwin : Behaviour;
        public sealed class ResolverDuplicate : Behaviour;
    }

    private static class StateBehaviours
    {
        public sealed class ResolverTwin : StateMachineBehaviour;
    }

    private static class MoreComponents
    {
        public sealed class ResolverDuplicate : Behaviour;
    }

    [Theory]
    [InlineData(typeof(Component), typeof(Components.ResolverTwin))]
    [InlineData(typeof(StateMachineBehaviour), typeof(StateBehaviours.ResolverTwin))]
    public void TryResolve_SimpleNameOfTwoKinds_FindsTheOneOfTheAskedKind(Type kind, Type expected)
    {
        Assert.True(TypeResolver.TryResolve("ResolverTwin", kind, out Type type, out string problem), problem);
        Assert.Equal(expected, type);
    }

    [Fact]
    public void TryResolve_SimpleNameOfTwoComponents_AsksForTheFullNameAndTheFullNameWorks()
    {
        Assert.False(TypeResolver.TryResolveComponent("ResolverDuplicate", out _, out string problem));
        Assert.Contains("names 2 component types", problem);
        Assert.Contains(typeof(MoreComponents.ResolverDuplicate).FullName!, problem);

        Assert.True(TypeResolver.TryResolveComponent(typeof(MoreComponents.ResolverDuplicate).FullName!, out Type type, out problem), problem);
        Assert.Equal(typeof(MoreComponents.ResolverDuplicate), type);
    }

    [Theory]
    [InlineData("NoSuchResolverType", "no StateMachineBehaviour type is named \"NoSuchResolverType\"")]
    [InlineData("System.String", "no StateMachineBehaviour type is named \"System.String\"")]
    public void TryResolve_NoClassOfTheKind_SaysSo(string name, string expected)
    {
        Assert.False(TypeResolver.TryResolve(name, typeof(StateMachineBehaviour), out _, out string problem));
        Assert.Contains(expected, problem);
    }
}
