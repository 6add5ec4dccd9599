using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>A few sprites that burst in turn while the object is shown: each child grows from nothing
/// and fades out, one after another, over and over. Put the bursts as children, each with an image.</summary>
public class FireworkBurst : Behaviour
{
    public float burstTime = 0.8f;
    public float stagger = 0.25f;
    public float burstScale = 1.2f;

    protected override void OnEnable()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform child = Transform.GetChild(i);
            Sequence burst = Tweens.Sequence();
            child.LocalScale = Vector3.Zero;
            burst.AppendInterval(i * stagger);
            burst.Append(child.TweenScale(burstScale, burstTime).SetEase(Ease.OutQuad));
            if (child.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Color = image.Color.WithAlpha(1f);
                burst.Join(image.TweenAlpha(0f, burstTime).SetEase(Ease.InQuad));
            }
            burst.AppendInterval((Transform.ChildCount - 1 - i) * stagger);
            burst.SetTarget(child.SceneObject).SetLoops(-1);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Tweens.Kill(Transform.GetChild(i).SceneObject);
        }
    }
}
