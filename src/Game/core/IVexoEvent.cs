namespace Halvane.Caddow;

/// <summary>Marker of every event type the hub hands out.</summary>
public interface IVexoEvent
{
}
