namespace Halvane.Caddow;

/// <summary>Settings applied to every app-open ad request.</summary>
public sealed record AppOpenRequestConfiguration(
    ChildDirectedTreatment ChildDirectedTreatment,
    bool SameAppKeyEnabled,
    IReadOnlyList<string> TestDeviceIds);
