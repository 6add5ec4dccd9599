using System.Numerics;
using Halvane.Config;
using Halvane.Core;
using Halvane.Engine;
using Halvane.Skeleton;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The popup that ends a won level: fireworks, the success sound and a random victory
/// animation, the rating prompt when it is due, the next level's template loaded meanwhile, and a
/// Next button (behind an interstitial when one is eligible) or, after the last level, a restart
/// from the first level with a thank-you.</summary>
public class WinPopup : Popup
{
    public const float FIREWORK_DELAY = 0.25f;
    public const float CONTENT_DELAY = 0.75f;
    public const float RATING_DELAY = 1.0f;
    public const float PRELOAD_DELAY = 1.0f;
    public const float BUTTONS_DELAY = 1.25f;
    public const float CLOSE_FADE_TIME = 0.01f;

    public static readonly string[] WIN_ANIM_NAMES = { "general/win3", "general/win5", "general/win6", "general/win7" };

    public SceneObject? ParentContinue;
    public SceneObject? btnNextGO;
    public SceneObject? btnRestartGO;
    public SceneObject? txtThankyou;
    public SceneObject? fireWork;
    public UISkeleton? characterSkeleton;
    public int nextLevelId;
    [NonSerialized]
    public bool isClickEnabled;
    [NonSerialized]
    public Tween tweener;
    [NonSerialized]
    public FullscreenAdsHiddenEvent? adsHiddenEvent;
    [NonSerialized]
    public Navigation navigation;
    [NonSerialized]
    public Template? nextLevelPrefab;
    [NonSerialized]
    public bool isInitiated;
    [NonSerialized]
    public List<Animation> winAnimations = new();
    public bool isHim = true;

    private Tween closing;
    private Action? onFullscreenAdsHidden;
    private Action? showFireWork;
    private Action? showContent;
    private Action? checkRating;
    private Action? preloadNextLevel;
    private Action? showUIBase;
    private Action? onClosed;

    /// <summary>Sets the level offered next (the one after <paramref name="currentLevelId"/>) and the hero flag.</summary>
    public void SetLevelData(int currentLevelId, bool isSaveHim)
    {
        nextLevelId = currentLevelId + 1;
        isHim = isSaveHim;
    }

    /// <summary>Opens with the timed celebration; Next reacts from 1.75 s on, the buttons show at 2 s.</summary>
    public override void OnOpen()
    {
        // A reopening starts the sequence afresh instead of running two side by side.
        StopAllRoutines();
        closing.Kill();
        closing = default;
        // Parsed on the thread pool while the celebration plays, so the preload a second later only builds it.
        Utils.ReadAheadLevel(nextLevelId);
        base.OnOpen();
        Menu.instance?.HideAllUI();
        isClickEnabled = false;
        nextLevelPrefab = null;
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.5f);
        }
        fireWork?.SetActive(false);
        btnNextGO?.SetActive(false);
        characterSkeleton?.SceneObject.SetActive(false);
        btnRestartGO?.SetActive(false);
        txtThankyou?.SetActive(false);
        navigation = Navigation.NoWhere;
        ParentContinue?.SetActive(false);

        showFireWork ??= ShowFireWork;
        showContent ??= ShowContent;
        TaskUtil.Schedule(this, showFireWork, FIREWORK_DELAY);
        TaskUtil.Schedule(this, showContent, CONTENT_DELAY);
    }

    /// <summary>Stops the button pulse, fades out in a hundredth of a second and hides the popup.</summary>
    public override void OnClose()
    {
        tweener.Kill();
        tweener = default;
        isClickEnabled = false;
        if (closing.IsActive || !SceneObject.ActiveSelf)
        {
            return;
        }
        onClosed ??= Closed;
        if (GetComponent<CanvasGroup>() is { } group)
        {
            closing = group.TweenAlpha(0f, CLOSE_FADE_TIME).OnComplete(onClosed);
        }
        else
        {
            Closed();
        }
    }

    /// <summary>Next: behind an interstitial when one is eligible, else the next level at once. Ignored until the next level is known.</summary>
    public void OnNextLevelButtonClick()
    {
        if (!isClickEnabled)
        {
            return;
        }
        if (GamePlayController.instance is { } play && play.IsIntersAdsEligible(navigation))
        {
            navigation = Navigation.NextLevel;
            play.ShowInterstitialAds();
            return;
        }
        ProcessNextLevel();
    }

    /// <summary>After the last level: closes and starts again from the first level.</summary>
    public void OnRestartGameButtonClick()
    {
        OnClose();
        Menu.instance?.LoadTheFirstLevel();
    }

    /// <summary>Collects the victory animations that the character's skeleton holds, in the listed order.</summary>
    public void InitAnimationData()
    {
        isInitiated = true;
        winAnimations = characterSkeleton?.SkeletonData?.FindAnimations(WIN_ANIM_NAMES) ?? new List<Animation>();
    }

    protected override void OnEnable()
    {
        onFullscreenAdsHidden ??= OnFullscreenAdsHidden;
        adsHiddenEvent = Signals.Get<FullscreenAdsHiddenEvent>();
        adsHiddenEvent.AddListener(onFullscreenAdsHidden);
    }

    protected override void OnDisable()
    {
        adsHiddenEvent?.RemoveListener(onFullscreenAdsHidden!);
        tweener.Kill();
        tweener = default;
    }

    // The design's popups bring their own entry.
    protected override void PlayEntry()
    {
    }

    private void ShowFireWork() => fireWork?.SetActive(true);

    private void ShowContent()
    {
        if (ParentContinue != null)
        {
            ParentContinue.SetActive(true);
            if (ParentContinue.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 0f;
                group.TweenAlpha(1f, 0.25f);
            }
        }
        if (SoundController.instance is { } sound)
        {
            sound.PlaySfxFromList(sound.LevelSuccess, 1.3f);
        }
        ShowCharacterAnim();
        checkRating ??= CheckRating;
        preloadNextLevel ??= PreloadNextLevel;
        showUIBase ??= ShowUIBase;
        TaskUtil.Schedule(this, checkRating, RATING_DELAY);
        TaskUtil.Schedule(this, preloadNextLevel, PRELOAD_DELAY);
        TaskUtil.Schedule(this, showUIBase, BUTTONS_DELAY);
    }

    private void CheckRating()
    {
        if (RemoteConfigsManager.GetAndroidRateLevel() == nextLevelId && !SectionSettings.HasRate)
        {
            Menu.instance?.ratingPopup?.OnOpen();
        }
    }

    private void PreloadNextLevel()
    {
        nextLevelPrefab = Utils.LoadLevelPrefab(nextLevelId);
        if (nextLevelPrefab is not null)
        {
            // Its objects are made on the thread pool while the popup waits for Next.
            SceneObject.World?.PrepareInstance(nextLevelPrefab);
        }
        isClickEnabled = true;
    }

    private bool ReturnActiveBtnNext() => nextLevelPrefab != null;

    private void ShowUIBase()
    {
        SceneObject? shown;
        if (ReturnActiveBtnNext())
        {
            btnRestartGO?.SetActive(false);
            btnNextGO?.SetActive(true);
            txtThankyou?.SetActive(false);
            shown = btnNextGO;
        }
        else
        {
            btnNextGO?.SetActive(false);
            btnRestartGO?.SetActive(true);
            if (txtThankyou != null)
            {
                txtThankyou.SetActive(true);
                txtThankyou.Transform.LocalScale = Vector3.Zero;
                txtThankyou.Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
            }
            shown = btnRestartGO;
        }
        if (shown == null)
        {
            return;
        }
        shown.Transform.LocalScale = Vector3.Zero;
        shown.Transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).SetDelay(0.25f);
        tweener.Kill();
        tweener = shown.Transform.TweenScale(1.2f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad).SetDelay(0.5f);
    }

    private void ProcessNextLevel()
    {
        // Whatever asked first moves on; a second press or a late hidden event during the closing
        // fade finds nothing left to do (and must not open the coming-soon popup).
        isClickEnabled = false;
        navigation = Navigation.NoWhere;
        if (nextLevelPrefab != null)
        {
            Template template = nextLevelPrefab;
            nextLevelPrefab = null;
            GamePlayController.instance?.StartLevelWithGameObject(template, nextLevelId);
            LevelManager.instance?.UpdateCurrentLevel(nextLevelId);
        }
        else
        {
            Menu.instance?.comingSoonPopup?.OnOpen();
        }
        OnClose();
    }

    private void OnFullscreenAdsHidden()
    {
        if (navigation == Navigation.NextLevel)
        {
            ProcessNextLevel();
        }
    }

    private void ShowCharacterAnim()
    {
        if (!isInitiated)
        {
            InitAnimationData();
        }
        if (characterSkeleton == null)
        {
            return;
        }
        characterSkeleton.SceneObject.SetActive(true);
        if (winAnimations.Count == 0)
        {
            VexoLogger.LogWarning("The win popup's character has none of the victory animations; it stays in its pose");
            return;
        }
        Animation animation = winAnimations[Rng.Range(0, winAnimations.Count)];
        characterSkeleton.State?.SetAnimation(0, animation, true);
    }

    private void Closed()
    {
        closing = default;
        base.OnClose();
    }
}
