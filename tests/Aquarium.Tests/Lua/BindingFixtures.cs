using System.Collections;
using System.Numerics;

namespace Aquarium.Tests.Lua.Fixtures;

public enum Mood
{
    Calm = 1,
    Hungry = 2,
    Scared = 5,
}

public delegate int Combine(int a, int b);

public struct Tint
{
    public float r;
    public float g;

    public Tint(float r, float g)
    {
        this.r = r;
        this.g = g;
    }

    public readonly float Sum() => r + g;
}

public class Fish
{
    public static int Created;

    public string name = "";
    public int age;
    public Vector3 position;
    public Tint tint;

    public Fish() => Created++;

    public Fish(string name, int age = 1)
    {
        this.name = name;
        this.age = age;
        Created++;
    }

    public static Fish Shared { get; } = new("shared");

    public Mood Mood { get; set; } = Mood.Calm;

    public float Speed { get; set; } = 1.5f;

    public int Broken => throw new InvalidOperationException("broken getter");

    public List<int> Scores { get; } = [3, 4, 5];

    public Dictionary<string, int> Tags { get; } = new() { ["fast"] = 1 };

    public event Action<string>? Said;

    public string Describe() => $"{name}:{age}";

    public string Describe(string prefix) => prefix + name;

    public string Kind(int value) => "int";

    public string Kind(double value) => "double";

    public string Kind(string value) => "string";

    public string Kind(Fish value) => "fish";

    public int Apply(Func<int, int> f, int value) => f(value);

    public int ApplyCombine(Combine f) => f(6, 7);

    public void Say(string text) => Said?.Invoke(text);

    public bool TryFind(string key, out int value) => Tags.TryGetValue(key, out value);

    public void Fail(string message) => throw new InvalidOperationException(message);

    public static int Add(int a, int b) => a + b;

    public static Func<int, int>? Kept;

    public static void Keep(Func<int, int> f) => Kept = f;

    public static List<string> Names(int count)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++) names.Add("n" + i);
        return names;
    }

    public static Vector3 Double(Vector3 v) => v * 2;

    public static IEnumerator CountTo(int n)
    {
        for (int i = 1; i <= n; i++) yield return i;
    }

    public static int Drain(IEnumerator routine)
    {
        int steps = 0;
        while (routine.MoveNext()) steps++;
        return steps;
    }

    public class Fin
    {
        public int size = 2;
    }
}
