using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>A text that appears at a point of the screen, travels a tenth of its height up or down,
/// fades out and hides. A new notice ends the running one at once.</summary>
public class UIInfoNotice : Behaviour
{
    public const float END_Y_MULTIPLIER = 0.1f;
    public const float FADE_DURATION_TIME = 0.5f;
    public const float LONG_MOVE_DURATION_TIME = 3.0f;
    public const float SHORT_DURATION_TIME = 1.0f;

    public Text? notice;
    [NonSerialized]
    public Sequence sequence;

    // Positions are screen pixels (origin bottom-left); the notice is placed through its canvas.
    private float screenX;
    private float screenY;
    private Action? onNoticeEnded;

    /// <summary>Where the notice now stands, in screen pixels.</summary>
    public Vector2 ScreenPosition => new(screenX, screenY);

    /// <summary>Finds the text on the notice's object or below it.</summary>
    public void Init() => notice = GetComponentInChildren<Text>(true);

    /// <summary>Shows the text from the centre of the screen, travelling up for <see cref="LONG_MOVE_DURATION_TIME"/>.</summary>
    public void ShowNotice(string noticeText)
        => ShowNotice(Screen.Width * 0.5f, Screen.Height * 0.5f, noticeText, NoticeFlyingDirection.Up, LONG_MOVE_DURATION_TIME);

    /// <summary>Shows the text at screen point (<paramref name="startX"/>, <paramref name="startY"/>); it travels to
    /// 1.1 (up) or 0.9 (down) times <paramref name="startY"/> over <paramref name="movingTime"/>, then fades and hides.</summary>
    public void ShowNotice(float startX, float startY, string noticeText, NoticeFlyingDirection direction, float movingTime)
    {
        if (sequence.IsPlaying)
        {
            sequence.Kill(true);
            EndNotice();
        }
        notice ??= GetComponentInChildren<Text>(true);
        if (notice != null)
        {
            notice.Content = noticeText;
            notice.Color = new Color(0f, 0f, 0f, 1f);
        }
        SceneObject.SetActive(true);
        screenX = startX;
        PlaceAt(this, startY);

        float f = direction == NoticeFlyingDirection.Up ? 1f + END_Y_MULTIPLIER : 1f - END_Y_MULTIPLIER;
        onNoticeEnded ??= EndNotice;
        sequence = Tweens.Sequence();
        sequence.SetTarget(this);
        sequence.Append(Tweens.To(this, static n => n.screenY, PlaceAt, f * startY, movingTime));
        if (notice != null)
        {
            sequence.Append(notice.TweenAlpha(0f, FADE_DURATION_TIME));
        }
        else
        {
            sequence.AppendInterval(FADE_DURATION_TIME);
        }
        sequence.AppendCallback(onNoticeEnded);
    }

    protected override void OnDestroy()
    {
        if (sequence.IsActive)
        {
            sequence.Kill(true);
        }
        sequence = default;
    }

    private void EndNotice()
    {
        sequence = default;
        if (!IsDestroyed)
        {
            SceneObject.SetActive(false);
        }
    }

    private static void PlaceAt(UIInfoNotice n, float y)
    {
        n.screenY = y;
        var point = new Vector2(n.screenX, y);
        if (n.RectTransform is { } rect && rect.Parent is RectTransform parent)
        {
            // The notice's pivot goes to the screen point; the parent's space carries the canvas scale.
            rect.Position = UIGeometry.ScreenToWorld(parent, point);
        }
        else
        {
            n.Transform.Position = new Vector3(point, 0f);
        }
    }
}
