namespace Aquarium.Engine.Android;

/// <summary>Builds Java arrays from .NET values.</summary>
public static class JavaArray
{
    /// <summary>Makes a Java String[] holding <paramref name="items"/> in order.</summary>
    /// <remarks>
    /// Built through java.lang.reflect.Array (newInstance of java.lang.String and the length, then set
    /// for each element with a new java.lang.String), so it needs nothing beyond object creation and
    /// static calls from the runtime.
    /// </remarks>
    public static JavaObject FromStrings(IReadOnlyList<string> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        using var stringClass = new JavaClass("java.lang.String");
        using var arrayClass = new JavaClass("java.lang.reflect.Array");
        JavaObject array = arrayClass.CallStatic<JavaObject>("newInstance", stringClass, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            using var element = new JavaObject("java.lang.String", items[i]);
            arrayClass.CallStatic("set", array, i, element);
        }
        return array;
    }
}
