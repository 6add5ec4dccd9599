namespace Halvane.Caddow;

/// <summary>Stands in until a social SDK exists: starting completes at once, activation goes nowhere.</summary>
public sealed class NoSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp()
    {
    }
}
