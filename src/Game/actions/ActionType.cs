namespace Halvane.Caddow;

/// <summary>
/// The action an <see cref="ActionController"/> performs; the numbers are stored in scene data. Each member's
/// <see cref="ActionRuleAttribute"/> says what it needs and whether it finishes without it: the component and
/// the content check both read it, so a new kind carries its rule here and nowhere else.
/// </summary>
public enum ActionType
{
    [ActionRule(ActionReference.Skeleton, FinishesWithoutTarget = true, PlaysAnimation = true)]
    Anim = 0,
    [ActionRule(ActionReference.Targets, FinishesWithoutTarget = true)]
    Move = 1,
    [ActionRule(ActionReference.Targets, FinishesWithoutTarget = true)]
    Scale = 2,
    [ActionRule(ActionReference.Targets, FinishesWithoutTarget = true)]
    Active = 3,
    [ActionRule(ActionReference.Sprites, FinishesWithoutTarget = true)]
    Fade = 4,
    [ActionRule(ActionReference.Targets, FinishesWithoutTarget = true)]
    Rotation = 5,
    [ActionRule(ActionReference.None)]
    FadeScene = 6,
    [ActionRule(ActionReference.Camera)]
    ZoomCamera = 7,
    [ActionRule(ActionReference.Targets, FinishesWithoutTarget = true)]
    Jump = 8,
    [ActionRule(ActionReference.Container, Role = "the object shaken")]
    Shake = 9,
    [ActionRule(ActionReference.Targets, FinishesWithoutTarget = true)]
    ChangeOrderLayer = 10,
    [ActionRule(ActionReference.Skeleton)]
    FadeSpine = 11,
    [ActionRule(ActionReference.None)]
    KillAll = 12,
    [ActionRule(ActionReference.Targets, FinishesPerTarget = true)]
    Init = 13,
    [ActionRule(ActionReference.Targets, FinishesWithoutTarget = true)]
    MoveBy = 14,
    [ActionRule(ActionReference.Skeleton, FinishesWithoutTarget = true, PlaysAnimation = true)]
    MoveCombo = 15,
    [ActionRule(ActionReference.Container, Role = "the tile container")]
    BgLoop = 16,
    [ActionRule(ActionReference.TargetAction)]
    StopAction = 17,
    [ActionRule(ActionReference.Container, Role = "the tile container")]
    BgLoopY = 18,
    [ActionRule(ActionReference.AudioClip)]
    SoundIfExist = 19,
    [ActionRule(ActionReference.AudioClip)]
    SoundRepeat = 20,
    [ActionRule(ActionReference.AudioClip)]
    PlaySoundBg = 21,
    [ActionRule(ActionReference.None)]
    ReturnSoundBg = 22,
    [ActionRule(ActionReference.Skeleton, ChangesSkin = true)]
    ChangeSkinAnim = 23,
    [ActionRule(ActionReference.TargetAction)]
    ResetAction = 24,
    [ActionRule(ActionReference.Skeleton, FinishesWithoutTarget = true)]
    TimeScaleAnim = 25,
}
