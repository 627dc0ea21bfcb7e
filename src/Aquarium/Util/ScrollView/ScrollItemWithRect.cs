using Aquarium.Engine;

namespace QXFramework.UI;

/// <summary>One item of a <see cref="ScrollView"/>: its widget while visible and its rectangle in content coordinates.</summary>
public sealed class ScrollItemWithRect
{
    /// <summary>The item's widget, or null while it is not visible.</summary>
    public RectTransform? item;

    /// <summary>The item's rectangle in content coordinates (origin at the content's top-left, y up; x, y the lower-left corner).</summary>
    public Rect rect;

    /// <summary>Whether <see cref="rect"/> must be computed again.</summary>
    public bool rectDirty = true;
}
