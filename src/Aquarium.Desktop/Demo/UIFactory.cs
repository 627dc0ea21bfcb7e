using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Small helpers that build UI elements in code: rectangles, images, labels and the standard controls.</summary>
internal static class UIFactory
{
    /// <summary>A new element under <paramref name="parent"/> with its anchors, pivot, anchored position and size.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var obj = new GameObject(name);
        obj.transform.SetParent(parent, false);
        RectTransform rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.sizeDelta = sizeDelta;
        rect.anchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>An element that fills its parent, inset by <paramref name="inset"/> pixels on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0) =>
        Element(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    /// <summary>A coloured rectangle.</summary>
    public static Image AddImage(RectTransform rect, Color color)
    {
        Image image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A label filling <paramref name="parent"/>.</summary>
    public static Text Label(Transform parent, string text, int size, Color color, TextAnchor alignment, float inset = 0)
    {
        Text label = Fill("Text", parent, inset).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        return label;
    }

    /// <summary>A button: a coloured rectangle with a centred caption.</summary>
    public static Button Button(RectTransform rect, string caption, Color background, Color textColor)
    {
        AddImage(rect, background);
        Label(rect.transform, caption, 18, textColor, TextAnchor.MiddleCenter);
        return rect.gameObject.AddComponent<Button>();
    }

    /// <summary>A toggle: a box with a check mark on the left and a caption beside it.</summary>
    public static Toggle Toggle(RectTransform rect, string caption, bool isOn, Color box, Color check, Color textColor)
    {
        // The whole row takes clicks; the box and the check mark only show the state.
        AddImage(rect, new Color(0, 0, 0, 0));
        RectTransform boxRect = Element("Box", rect.transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(26, 26));
        AddImage(boxRect, box).raycastTarget = false;
        Image mark = AddImage(Fill("Checkmark", boxRect.transform, 5), check);
        mark.raycastTarget = false;
        Text label = Label(rect.transform, caption, 18, textColor, TextAnchor.MiddleLeft);
        label.rectTransform.offsetMin = new Vector2(38, 0);
        Toggle toggle = rect.gameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        mark.enabled = isOn;
        return toggle;
    }

    /// <summary>A slider: a track with a fill that grows from the left to the value.</summary>
    public static Slider Slider(RectTransform rect, float min, float max, float value, Color track, Color fill)
    {
        AddImage(rect, track);
        RectTransform fillArea = Fill("Fill Area", rect.transform, 3);
        RectTransform fillRect = Element("Fill", fillArea.transform, Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        AddImage(fillRect, fill).raycastTarget = false;
        Slider slider = rect.gameObject.AddComponent<Slider>();
        slider.fillRect = fillRect;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}
