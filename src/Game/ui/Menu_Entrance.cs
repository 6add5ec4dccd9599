/*
 * Brings the main menu in and fades the panel between levels. ResetMainMenu puts the menu pieces
 * in their hidden start state, then ShowAnimMenu runs delayed scale and fade tweens from there, so
 * the reset has to come first for the entrance to be seen. isPlayingAnimShow marks the entrance as
 * running, and KillMenuTweens clears it when the entrance is cut short. The panel fade keeps its
 * routine, body and version together so that a stop reaches only its own run.
 */
using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

// The main menu entrance, its pulses and the fade panel.
public partial class Menu
{
    private void ResetMainMenu()
    {
        // Tweens of an earlier entrance (or pulses started after it was hidden) would fight this one.
        KillMenuTweens();
        Hide(ButtonSettingGO);
        Hide(ButtonLstLevelGO);
        Hide(startTextGO);
        if (hasPlayed)
        {
            if (levelText != null)
            {
                levelText.SceneObject.SetActive(true);
                int current = GameManager.instance?.levelData.Current ?? 0;
                // Level ids count from zero and the caption from one: Current 4 is captioned as
                // level 5. With no GameManager the id falls back to 0, captioned as 1.
                levelText.Content = Phrases.LevelCaption(current + 1);
                Hide(levelText.SceneObject);
            }
            LogoGO?.SetActive(false);
        }
        else
        {
            if (LogoGO != null)
            {
                LogoGO.SetActive(true);
                // Only the alpha is cleared here, unlike Hide, so the logo fades in from the scale
                // it already has.
                SetAlpha(LogoGO, 0f);
            }
            levelText?.SceneObject.SetActive(false);
        }
    }

    private void ShowAnimMenu()
    {
        isPlayingAnimShow = true;
        if (UIMenu != null)
        {
            UIMenu.SetActive(true);
            if (UIMenu.GetComponent<Canvas>() is { } canvas)
            {
                canvas.SortingOrder = 1;
            }
        }

        if (ButtonSettingGO != null)
        {
            // Delay 0.25 plus 0.5 of growth ends this tween at 0.75 seconds, while the level list
            // button starts growing only at 1.0.
            Grow(ButtonSettingGO, 0.25f, Ease.OutBack, onEntranceDone);
            FadeIn(ButtonSettingGO, 0.25f);
        }
        else
        {
            // Without the button that ends the entrance, the menu must still take input.
            isPlayingAnimShow = false;
        }
        if (ButtonLstLevelGO != null)
        {
            Grow(ButtonLstLevelGO, 1.0f, Ease.OutBack, null);
            FadeIn(ButtonLstLevelGO, 0.75f);
        }
        if (startTextGO != null)
        {
            Grow(startTextGO, 0.75f, Ease.OutBack, onStartTextShown);
            FadeIn(startTextGO, 0.75f);
        }
        // The same choice as in ResetMainMenu: the level caption once a level has been played,
        // otherwise the logo. Only the logo gets a completion callback.
        SceneObject? title = hasPlayed ? levelText?.SceneObject : LogoGO;
        if (title != null)
        {
            Grow(title, 0.25f, Ease.InQuint, hasPlayed ? null : onLogoShown);
            FadeIn(title, 0.5f);
        }
    }

    private void EntranceDone() => isPlayingAnimShow = false;

    private void StartTextPulse()
    {
        // The old loop goes first, or two tweens would drive the same scale.
        tweenerStartText.Kill();
        if (startTextGO != null)
        {
            tweenerStartText = startTextGO.Transform.TweenScale(1.2f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        }
    }

    private void LogoPulse()
    {
        tweenerLogo.Kill();
        if (LogoGO != null)
        {
            tweenerLogo = LogoGO.Transform.TweenScale(1.1f, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }
    }

    // Kills the pulses and any entrance still running; an entrance cut short no longer blocks the buttons.
    private void KillMenuTweens()
    {
        tweenerStartText.Kill();
        tweenerLogo.Kill();
        // Grow and FadeIn keep no handles, so entrance tweens can be reached only through their
        // target object; the two pulses above have handles of their own.
        KillTweensOf(ButtonSettingGO);
        KillTweensOf(ButtonLstLevelGO);
        KillTweensOf(startTextGO);
        KillTweensOf(LogoGO);
        KillTweensOf(levelText?.SceneObject);
        isPlayingAnimShow = false;
    }

    private static void KillTweensOf(SceneObject? target)
    {
        if (target != null)
        {
            Tweens.Kill(target);
        }
    }

    private static void Hide(SceneObject? target)
    {
        if (target == null)
        {
            return;
        }
        target.Transform.LocalScale = Vector3.Zero;
        SetAlpha(target, 0f);
    }

    private static void SetAlpha(SceneObject target, float alpha)
    {
        // An object without a CanvasGroup keeps its alpha; in Hide the zero scale still makes it
        // vanish.
        if (target.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
        }
    }

    private static void Grow(SceneObject target, float delay, Ease ease, Action? done)
    {
        Tween t = target.Transform.TweenScale(Vector3.One, 0.5f).SetDelay(delay).SetEase(ease);
        if (done != null)
        {
            t.OnComplete(done);
        }
    }

    private static void FadeIn(SceneObject target, float delay)
    {
        target.GetComponent<CanvasGroup>()?.TweenAlpha(1f, 0.5f).SetDelay(delay);
    }


    private void RestartBehindPanel()
    {
        // The restart comes before FadeOutPanel, so the level changes before the panel starts to
        // clear.
        GamePlayController.instance?.RestartCurrentLevel();
        FadeOutPanel();
    }

    private void ReloadBehindPanel()
    {
        GamePlayController.instance?.ReloadCurrentLevel();
        FadeOutPanel();
    }

    // The fade runs on a pooled routine and body: its handle is stopped only while the body is still the one started
    // for it, since an ended one may already serve another routine.
    private void StartPanelFade(ImageFade body)
    {
        panelFadeBody = body;
        panelFadeVersion = body.Version;
        panelFade = StartPooledRoutine(body);
    }

    private void StopPanelFade()
    {
        // With no recorded body the comparison is false and nothing is stopped. The same holds
        // when the body's version has moved on from the one noted at the start.
        if (panelFade != null && panelFadeBody?.Version == panelFadeVersion)
        {
            StopRoutine(panelFade);
        }
        panelFade = null;
        panelFadeBody = null;
    }

    private void HidePanel()
    {
        // Dropping the handle makes a later StopPanelFade skip the stop.
        panelFade = null;
        panel?.SetActive(false);
    }

    /// <summary>
    /// Without a GameConfigManager the mode counts as Production, so the answer is false.
    /// </summary>
    private bool IsStageBuilding()
        => (GameConfigManager.instance?.gameconfig.runningMode ?? RunningMode.Production) == RunningMode.StageBuilding;
}
