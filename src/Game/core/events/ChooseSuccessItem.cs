namespace Halvane.Caddow;

/// <summary>The right option (index within its stage) finished its clip.</summary>
public sealed class ChooseSuccessItem : AVexoEvent<int>
{
}
