using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>Marks a background object in level scenes; it has no behaviour of its own.</summary>
public class BackGroundController : Behaviour
{
}
