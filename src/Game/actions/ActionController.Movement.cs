using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

// Movement kinds: Move, MoveBy, Scale, Rotation, Jump (one sequence over all targets), Active, Init, KillAll
// and the looping backgrounds.
public partial class ActionController
{
    [NonSerialized]
    private LoopDirection bgDirection;

    private void PlayTargetSequence()
    {
        Sequence s = BeginSequence();
        bool first = true;
        for (int i = 0; i < goTarget.Count; i++)
        {
            SceneObject? target = goTarget[i];
            if (!IsPresent(target))
            {
                continue;
            }
            Tween tween = TargetTween(target!.Transform);
            // Every target moves together once the delay is over.
            AddTogether(s, tween, ref first);
        }
        PlaySequence(s);
    }

    private Tween TargetTween(Transform t) => actionType switch
    {
        ActionType.Move => t.TweenLocalMove(valueVectorTo, timeAction).SetEase(easeType),
        // The end point is fixed now, before the delay: moving the target meanwhile does not shift it.
        ActionType.MoveBy => t.TweenLocalMove(t.LocalPosition + valueVectorTo, timeAction).SetEase(easeType),
        ActionType.Rotation => t.TweenRotate(valueVectorTo, timeAction).SetEase(easeType),
        ActionType.Scale => t.TweenScale(valueVectorTo, timeAction).SetEase(easeType),
        _ => t.TweenLocalJump(valueVectorTo, jumpPower, numJump, timeAction).SetEase(easeType),
    };

    private void OnActionActive()
    {
        for (int i = 0; i < goTarget.Count; i++)
        {
            SceneObject? target = goTarget[i];
            if (IsPresent(target))
            {
                target!.SetActive(valueBoolTo);
            }
        }
        Invoke(invokeCallBack, timeAction);
    }

    // Each target gets its own three tweens and finishes the action when its move ends, so several targets
    // finish it several times and none never does.
    private void OnActionInit()
    {
        if (LacksWhatItNeeds(0f))
        {
            return;
        }
        for (int i = 0; i < goTarget.Count; i++)
        {
            SceneObject? target = goTarget[i];
            if (!IsPresent(target))
            {
                continue;
            }
            Transform t = target!.Transform;
            t.TweenRotate(valueVectorTo3, timeAction);
            t.TweenScale(valueVectorTo2, timeAction);
            t.TweenLocalMove(valueVectorTo, timeAction).SetEase(Ease.Linear).OnComplete(invokeCallBack);
        }
    }

    private void OnActionKillAll()
    {
        Tweens.KillAll(false);
        Invoke(invokeCallBack, timeAction);
    }

    // The container holds tiles laid valueFloatTo apart; each loop shifts it one tile back, then puts it where it
    // started and moves the first tile to the end, so the strip scrolls without end.
    private void PlayBgLoop(LoopDirection direction)
    {
        if (LacksWhatItNeeds(0f))
        {
            return;
        }
        bgDirection = direction;
        Transform box = goCamera!.Transform;
        valueVectorTo = box.LocalPosition;
        LayOutTiles(box);

        Sequence s = BeginSequence();
        Tween shift = direction == LoopDirection.Horizontal
            ? box.TweenLocalMoveX(valueVectorTo.X - valueFloatTo, timeAction)
            : box.TweenLocalMoveY(valueVectorTo.Y - valueFloatTo, timeAction);
        s.Append(shift.SetEase(Ease.Linear));
        s.AppendCallback(bgLoopStep);
        s.SetLoops(valueIntTo);
        PlaySequence(s);
        if (valueIntTo < 0)
        {
            // An endless scroll must not hold up the chain.
            InvokeCallBack();
        }
    }

    private void BgLoopStep()
    {
        if (!IsPresent(goCamera))
        {
            return;
        }
        Transform box = goCamera!.Transform;
        box.LocalPosition = new Vector3(valueVectorTo.X, valueVectorTo.Y, 0f);
        if (box.ChildCount > 0)
        {
            box.GetChild(0).SetAsLastSibling();
        }
        LayOutTiles(box);
    }

    private void LayOutTiles(Transform box)
    {
        for (int i = 0; i < box.ChildCount; i++)
        {
            Transform tile = box.GetChild(i);
            Vector3 p = tile.LocalPosition;
            float along = i * valueFloatTo;
            tile.LocalPosition = bgDirection == LoopDirection.Horizontal
                ? new Vector3(along, p.Y, 0f)
                : new Vector3(p.X, along, 0f);
        }
    }
}
