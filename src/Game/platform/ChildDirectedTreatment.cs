namespace Halvane.Caddow;

/// <summary>Whether ad requests are to be treated as directed at children.</summary>
public enum ChildDirectedTreatment
{
    Unspecified = 0,
    True = 1,
    False = 2,
}
