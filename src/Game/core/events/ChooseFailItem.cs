namespace Halvane.Caddow;

/// <summary>A wrong option (index within its stage) finished its clip.</summary>
public sealed class ChooseFailItem : AVexoEvent<int>
{
}
