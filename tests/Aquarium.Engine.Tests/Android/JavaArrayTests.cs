using Aquarium.Engine.Android;

namespace Aquarium.Engine.Tests.Android;

public sealed class JavaArrayTests : IDisposable
{
    private readonly RecordingJavaRuntime _java = new();

    public JavaArrayTests() => JavaRuntime.current = _java;

    public void Dispose() => JavaRuntime.current = null;

    public static TheoryData<string[]> ItemLists => new()
    {
        Array.Empty<string>(),
        new[] { "one" },
        new[] { "android.permission.CAMERA", "", "中文" },
    };

    [Theory]
    [MemberData(nameof(ItemLists))]
    public void FromStrings_AnyItems_HoldsThemInOrder(string[] items)
    {
        var array = JavaArray.FromStrings(items);
        Assert.Equal("[Ljava.lang.String;", array.className);
        Assert.Equal(items, _java.ReadStringArray(array));
    }

    [Fact]
    public void FromStrings_TwoItems_UsesReflectArrayWithNewStrings()
    {
        JavaArray.FromStrings(new[] { "a", "b" });

        var steps = _java.calls.Where(c => c.kind is JavaCallKind.CallStatic or JavaCallKind.NewObject)
            .Select(c => $"{c.kind} {c.className} {c.memberName}".TrimEnd()).ToArray();
        Assert.Equal(new[]
        {
            "CallStatic java.lang.reflect.Array newInstance",
            "NewObject java.lang.String",
            "CallStatic java.lang.reflect.Array set",
            "NewObject java.lang.String",
            "CallStatic java.lang.reflect.Array set",
        }, steps);
        var newInstance = _java.calls.First(c => c.memberName == "newInstance");
        Assert.Equal("java.lang.String", Assert.IsType<JavaClass>(newInstance.args[0]).className);
        Assert.Equal(2, newInstance.args[1]);
        Assert.Equal(new object?[] { "b" }, _java.calls.Last(c => c.kind == JavaCallKind.NewObject).args);
        Assert.Equal(1, _java.calls[^1].args[1]);
    }
}
