using System.Numerics;
using Aquarium.Engine;
using BenchmarkDotNet.Attributes;

namespace Aquarium.Benchmarks.UI;

/// <summary>Dragging a recycling list of 1,000 rows: each operation moves the content by a little over one row, so one row leaves and one enters.</summary>
[MemoryDiagnoser]
public class ScrollViewBenchmark
{
    private const int Rows = 1000;
    private const float RowHeight = 40;

    private readonly PointerEventData _press = new() { position = new Vector2(10, 10) };
    private readonly PointerEventData _drag = new();
    private QXFramework.UI.ScrollView _list = null!;
    private float _offset;
    private float _direction = 1;

    [GlobalSetup]
    public void SetUp()
    {
        _ = new EngineLoop();
        var view = new GameObject("View");
        view.AddComponent<RectTransform>().sizeDelta = new Vector2(500, 480);
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.transform.SetParent(view.transform, false);
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        var row = new GameObject("Row").AddComponent<RectTransform>();
        row.sizeDelta = new Vector2(500, RowHeight);
        _list = view.AddComponent<QXFramework.UI.ScrollView>();
        _list.content = content;
        _list.movementType = ScrollRect.MovementType.Unrestricted;
        _list.defaultItemSize = row.sizeDelta;
        _list.itemTemplate = row;
        _list.poolSize = 32;
        _list.SetItemCountFunc(static () => Rows);
        _list.UpdateData(true);
        _list.OnBeginDrag(_press);
    }

    /// <summary>One drag step of 43 pixels, turning back at either end of the list.</summary>
    [Benchmark]
    public void DragOneRow()
    {
        _offset += 43 * _direction;
        if (_offset > (Rows - 20) * RowHeight || _offset < 0)
            _direction = -_direction;
        _drag.position = _press.position + new Vector2(0, _offset);
        _list.OnDrag(_drag);
    }
}
