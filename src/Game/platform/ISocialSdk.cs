namespace Halvane.Caddow;

/// <summary>The social SDK: started once, then told each time the application is activated.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs when it is done, whatever the outcome.</summary>
    void Initialize(Action onInitialized);

    void ActivateApp();
}
