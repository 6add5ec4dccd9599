/*
 * Receives press, release and click events and appends an entry under its object's name, so that
 * several instances given one list record their relative order.
 */
using Halvane.Engine;

namespace Halvane.Engine.Tests.UI;

/// <summary>Writes "name:down", "name:up", "name:click" into a shared log.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Log { get; set; } = new();

    public void OnPointerDown(PointerEvent e) => Log.Add(Name + ":down");

    public void OnPointerUp(PointerEvent e) => Log.Add(Name + ":up");

    public void OnPointerClick(PointerEvent e) => Log.Add(Name + ":click");
}
