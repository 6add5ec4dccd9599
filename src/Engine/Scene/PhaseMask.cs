namespace Halvane.Engine;

/// <summary>Which per-frame methods a behaviour type overrides; decided once per type.</summary>
[Flags]
internal enum PhaseMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
