using Aquarium.Engine;

namespace Aquarium.Tests.Util.UI;

/// <summary>Writes "name:down", "name:up" and "name:click" into a shared list.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add(name + ":down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add(name + ":up");

    public void OnPointerClick(PointerEventData eventData) => Log.Add(name + ":click");
}
