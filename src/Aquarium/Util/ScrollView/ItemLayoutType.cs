namespace QXFramework.UI;

/// <summary>How a <see cref="ScrollView"/> lays out its items; bit 0 set means the list scrolls vertically.</summary>
public enum ItemLayoutType
{
    /// <summary>One column, top to bottom; scrolls vertically.</summary>
    Vertical = 1,

    /// <summary>One row, left to right; scrolls horizontally.</summary>
    Horizontal = 2,

    /// <summary>Columns filled top to bottom, then the next column to the right; scrolls horizontally.</summary>
    VerticalThenHorizontal = 4,

    /// <summary>Rows filled left to right, then the next row below; scrolls vertically.</summary>
    HorizontalThenVertical = 5,
}
