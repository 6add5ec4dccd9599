using System.Globalization;
using System.Numerics;
using Halvane.Engine;
using Halvane.Skeleton;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The level selection popup: one page of level buttons per episode in a snapping scroller,
/// the shown episode's title and cover (cross-fading, or the lock cover for an episode not reached),
/// its description typed out on request, and the hero thinking. Created afresh from its template by
/// the menu each time; destroys itself when it closes or a level is picked. The Left and Right keys
/// page like the arrow buttons and Escape closes it.</summary>
public class LevelPopup : Popup
{
    public const int SORTING_ORDER = 5;
    public const string DescriptionFormat = "ep_{0}";
    public const string TitleEpisodeFormat = "Episode_{0}";
    public const float COVER_FADE_TIME = 1f;
    public const float DESCRIPTION_TYPING_TIME = 2f;

    public static readonly string[] WIN_ANIM_NAMES = { "general/stand_thinking1", "general/stand_thinking2" };

    public ScrollSnap? scrollSnap;
    public SceneObject? ContentGO;
    public Transform? tranContentGrouplevel;
    public Template? goGroupLevel;
    [NonSerialized]
    public List<SceneObject> itemGroupLevels = new();
    public Template? goItemLevel;
    public UISkeleton? characterSkeleton;
    [NonSerialized]
    public List<Halvane.Skeleton.Animation> winAnimations = new();
    public SceneObject? DesEpisodeGO;
    public Text? txtDesCriptionEpisode;
    public Text? TextEpisode;
    public Image? ImgEpisodeCurrent;
    public Image? ImgEpisodeNew;
    public Sprite? CoverEpisodeLock;
    public List<string> ListNameEpisode = new();
    public List<string> ListDesEpisode = new();
    public List<Sprite?> ListCoverEpisode = new();
    public List<Sprite?> ListCoverLevel = new();
    [NonSerialized]
    public int totalLevelNum;
    [NonSerialized]
    public int indexEpisode;
    [NonSerialized]
    public Sequence sequence;
    [NonSerialized]
    public Sequence sequenceTextDes;
    [NonSerialized]
    public bool isInitiatedAnim;

    private HubListeners? hub;
    private bool listening;
    private bool closing;
    private Action? onContentShown;
    private Action? onClosed;
    private Action? onCoverFaded;
    private Action? onDescriptionShown;
    private Action? onDescriptionTyped;
    private Action? onDescriptionHidden;
    // The episode whose cover the running cross-fade fades in.
    private int coverFadeEpisode;

    /// <summary>Opens with the content growing from nothing and fading in; the hero appears once it is in.</summary>
    public override void OnOpen()
    {
        base.OnOpen();
        closing = false;
        ResetData();
        Listen(true);
        if (ContentGO != null)
        {
            ContentGO.Transform.LocalScale = Vector3.Zero;
            ContentGO.Transform.TweenScale(Vector3.One, 0.75f).SetEase(Ease.OutExpo);
        }
        if (GetComponent<CanvasGroup>() is { } own)
        {
            own.Alpha = 0f;
            own.BlocksRaycasts = true;
            own.TweenAlpha(1f, 0.5f);
        }
        onContentShown ??= ShowCharacterAnim;
        if (ContentGO?.GetComponent<CanvasGroup>() is { } content)
        {
            content.Alpha = 0f;
            content.TweenAlpha(1f, 0.5f).SetDelay(0.25f).OnComplete(onContentShown);
        }
        else
        {
            Tweens.Delay(0.75f).SetTarget(this).OnComplete(onContentShown);
        }
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.SortingOrder = SORTING_ORDER;
        }
    }

    /// <summary>Builds one page per episode and one button per level, then glides to the current episode.</summary>
    public void InitData(List<Level> levels)
    {
        levels ??= new List<Level>();
        int perPage = LevelsPerEpisode();
        totalLevelNum = levels.Count;
        int pages = (int)MathF.Ceiling(totalLevelNum / (float)perPage);
        itemGroupLevels = new List<SceneObject>(pages);
        World? world = SceneObject.World;
        if (world != null && goGroupLevel != null)
        {
            for (int j = 0; j < pages; j++)
            {
                SceneObject page = world.Instantiate(goGroupLevel, tranContentGrouplevel);
                if (page.GetComponent<LayoutElement>() is { } element)
                {
                    scrollSnap?.PushLayoutElement(element);
                }
                itemGroupLevels.Add(page);
            }
        }
        else if (goGroupLevel == null)
        {
            Halvane.Core.VexoLogger.LogWarning("The level popup has no page template; it opens without pages");
        }
        if (world != null && goItemLevel != null)
        {
            for (int j = 0; j < itemGroupLevels.Count; j++)
            {
                Transform page = itemGroupLevels[j].Transform;
                Transform? buttons = page.ChildCount > 0 ? page.GetChild(0) : page;
                for (int b = j * perPage; b < Math.Min(totalLevelNum, (j + 1) * perPage); b++)
                {
                    SceneObject created = world.Instantiate(goItemLevel, buttons);
                    if (created.GetComponent<ItemLevel>() is not { } item)
                    {
                        continue;
                    }
                    if (b < ListCoverLevel.Count && ListCoverLevel[b] is { } cover)
                    {
                        item.coverLevel = cover;
                    }
                    item.popup = this;
                    item.UpdateDisplay(levels[b]);
                }
            }
        }
        else if (goItemLevel == null)
        {
            Halvane.Core.VexoLogger.LogWarning("The level popup has no level button template; its pages stay empty");
        }
        int current = GameManager.instance?.levelData?.Current ?? 0;
        if (scrollSnap != null)
        {
            scrollSnap.SnapToIndex(current / perPage);
        }
        else
        {
            changeEpisode(current / perPage);
        }
    }

    /// <summary>Shrinks and fades out over 0.25 s, then destroys the popup.</summary>
    public override void OnClose()
    {
        if (closing)
        {
            return;
        }
        closing = true;
        HideCharacterAnim();
        Listen(false);
        ContentGO?.Transform.TweenScale(new Vector3(0.8f), 0.25f).SetEase(Ease.OutExpo);
        onClosed ??= DestroySelf;
        if (GetComponent<CanvasGroup>() is { } own)
        {
            // Nothing more may be picked while it fades.
            own.BlocksRaycasts = false;
            own.TweenAlpha(0f, 0.25f).OnComplete(onClosed);
        }
        else
        {
            Tweens.Delay(0.25f).SetTarget(this).OnComplete(onClosed);
        }
    }

    /// <summary>A level was picked: the popup goes at once, without its closing animation.</summary>
    public override void OnSelectLevelInLevelPopup()
    {
        Listen(false);
        closing = true;
        DestroySelf();
    }

    /// <summary>Destroys every page under <see cref="tranContentGrouplevel"/> (at the end of the frame).</summary>
    public void ResetData()
    {
        if (tranContentGrouplevel == null || SceneObject.World is not { } world)
        {
            return;
        }
        for (int i = tranContentGrouplevel.ChildCount - 1; i >= 0; i--)
        {
            world.Destroy(tranContentGrouplevel.GetChild(i).SceneObject);
        }
    }

    /// <summary>True when episode <paramref name="idepisode"/> is at or before the one holding the furthest unlocked level.</summary>
    public bool CheckIndexEpisodeUnlock(int idepisode)
    {
        int last = GameManager.instance?.levelData?.LastProcessing ?? 0;
        return last / LevelsPerEpisode() >= idepisode;
    }

    /// <summary>Opens the shown episode's description and types it out (nothing for a locked episode).</summary>
    public void OnShowPopupDesEpisodeButtonClick()
    {
        if (!CheckIndexEpisodeUnlock(indexEpisode) || DesEpisodeGO == null)
        {
            return;
        }
        if (sequenceTextDes.IsPlaying)
        {
            sequenceTextDes.AsTween.Kill(true);
        }
        sequenceTextDes = default;
        DesEpisodeGO.SetActive(true);
        DesEpisodeGO.Transform.LocalScale = Vector3.Zero;
        if (txtDesCriptionEpisode != null)
        {
            txtDesCriptionEpisode.Content = "";
        }
        DesEpisodeGO.Transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutExpo);
        onDescriptionShown ??= TypeDescription;
        if (DesEpisodeGO.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.35f).OnComplete(onDescriptionShown);
        }
        else
        {
            Tweens.Delay(0.35f).SetTarget(this).OnComplete(onDescriptionShown);
        }
    }

    /// <summary>Closes the description: the typing ends at once and the panel fades out.</summary>
    public void OnClosePopupDesEpisodeButtonClick()
    {
        if (sequenceTextDes.IsPlaying)
        {
            sequenceTextDes.AsTween.Kill(true);
        }
        sequenceTextDes = default;
        if (DesEpisodeGO == null)
        {
            return;
        }
        onDescriptionHidden ??= DescriptionHidden;
        if (DesEpisodeGO.GetComponent<CanvasGroup>() is { } group)
        {
            group.TweenAlpha(0f, 0.25f).OnComplete(onDescriptionHidden);
        }
        else
        {
            DescriptionHidden();
        }
    }

    /// <summary>Collects the thinking animations the hero's skeleton holds, in the listed order.</summary>
    public void InitAnimationData()
    {
        winAnimations = characterSkeleton?.SkeletonData?.FindAnimations(WIN_ANIM_NAMES) ?? new List<Halvane.Skeleton.Animation>();
    }

    protected override void OnUpdate()
    {
        if (closing || SceneObject.World is not { } world)
        {
            return;
        }
        InputState input = world.Input;
        if (input.WasKeyPressed(Key.Escape))
        {
            if (DesEpisodeGO is { ActiveSelf: true })
            {
                OnClosePopupDesEpisodeButtonClick();
            }
            else
            {
                OnClose();
            }
        }
        else if (input.WasKeyPressed(Key.Left))
        {
            scrollSnap?.SnapToPrev();
        }
        else if (input.WasKeyPressed(Key.Right))
        {
            scrollSnap?.SnapToNext();
        }
    }

    protected override void OnDisable()
    {
        Listen(false);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        sequence.AsTween.Kill();
        sequenceTextDes.AsTween.Kill();
    }

    // The design's own entry replaces the base one.
    protected override void PlayEntry()
    {
    }

    private void Listen(bool on)
    {
        if (on == listening)
        {
            return;
        }
        listening = on;
        hub ??= new HubListeners().On(Signals.Get<OnChangeValueNameChapterr>(), changeEpisode);
        if (on)
        {
            hub.AddAll();
        }
        else
        {
            hub.RemoveAll();
        }
    }

    private void changeEpisode(int idepisode)
    {
        indexEpisode = idepisode;
        NameEpisode(idepisode);
        ImageCover(idepisode);
    }

    private void NameEpisode(int idepisode)
    {
        if (TextEpisode == null)
        {
            return;
        }
        if (idepisode < 0 || idepisode >= ListNameEpisode.Count)
        {
            TextEpisode.Content = "";
            return;
        }
        string phrase = string.Format(CultureInfo.InvariantCulture, TitleEpisodeFormat, idepisode + 1);
        TextEpisode.Content = PlatformServices.Localization.GetTranslation(phrase, (ListNameEpisode[idepisode] ?? "").Trim());
    }

    private void ImageCover(int idepisode)
    {
        if (CheckIndexEpisodeUnlock(idepisode))
        {
            ChangeImageCover(idepisode);
            return;
        }
        // A running cross-fade would put the unlocked cover back when it ends.
        if (sequence.IsActive)
        {
            sequence.AsTween.Kill();
            sequence = default;
        }
        ShowLockCover(ImgEpisodeCurrent);
        ShowLockCover(ImgEpisodeNew);
    }

    private void ShowLockCover(Image? image)
    {
        if (image == null)
        {
            return;
        }
        image.Sprite = CoverEpisodeLock ?? image.Sprite;
        image.Color = image.Color.WithAlpha(1f);
    }

    private void SetCoverEpisode(int idepisode, Image? image)
    {
        if (image == null)
        {
            return;
        }
        // A cover the scene lacks shows the lock cover rather than an empty frame.
        Sprite? cover = CheckIndexEpisodeUnlock(idepisode) && idepisode >= 0 && idepisode < ListCoverEpisode.Count
            ? ListCoverEpisode[idepisode]
            : null;
        image.Sprite = cover ?? CoverEpisodeLock ?? image.Sprite;
    }

    private void ChangeImageCover(int idepisode)
    {
        if (sequence.IsPlaying)
        {
            sequence.AsTween.Kill(true);
        }
        sequence = default;
        SetCoverEpisode(idepisode, ImgEpisodeCurrent);
        if (ImgEpisodeNew == null || ImgEpisodeCurrent == null)
        {
            return;
        }
        ImgEpisodeNew.Color = ImgEpisodeNew.Color.WithAlpha(1f);
        ImgEpisodeNew.SceneObject.SetActive(true);
        ImgEpisodeCurrent.Color = ImgEpisodeCurrent.Color.WithAlpha(0f);
        onCoverFaded ??= CoverFaded;
        coverFadeEpisode = idepisode;
        sequence = Tweens.Sequence()
            .Append(ImgEpisodeNew.TweenAlpha(0f, COVER_FADE_TIME))
            .Join(ImgEpisodeCurrent.TweenAlpha(1f, COVER_FADE_TIME));
        // A completion rather than a callback step: killing the fade to complete it must still run it.
        sequence.AsTween.OnComplete(onCoverFaded);
    }

    // The outgoing image takes the cover this fade brought in, not the newest episode's: when a second
    // page change completes this fade early, its own fade then starts from the cover that was shown.
    private void CoverFaded()
    {
        SetCoverEpisode(coverFadeEpisode, ImgEpisodeNew);
        ImgEpisodeNew?.SceneObject.SetActive(false);
        sequence = default;
    }

    private void TypeDescription()
    {
        if (txtDesCriptionEpisode == null)
        {
            return;
        }
        string fallback = indexEpisode >= 0 && indexEpisode < ListDesEpisode.Count ? (ListDesEpisode[indexEpisode] ?? "").Trim() : "";
        string phrase = string.Format(CultureInfo.InvariantCulture, DescriptionFormat, indexEpisode + 1);
        string text = PlatformServices.Localization.GetTranslation(phrase, fallback);
        onDescriptionTyped ??= DescriptionTyped;
        sequenceTextDes = Tweens.Sequence()
            .Append(txtDesCriptionEpisode.TweenText(text, DESCRIPTION_TYPING_TIME, true).SetEase(Ease.InSine));
        sequenceTextDes.AsTween.OnComplete(onDescriptionTyped);
    }

    private void DescriptionTyped() => sequenceTextDes = default;

    private void DescriptionHidden()
    {
        DesEpisodeGO?.SetActive(false);
        if (txtDesCriptionEpisode != null)
        {
            txtDesCriptionEpisode.Content = "";
        }
    }

    private void ShowCharacterAnim()
    {
        if (!isInitiatedAnim)
        {
            isInitiatedAnim = true;
            InitAnimationData();
        }
        if (characterSkeleton == null)
        {
            return;
        }
        characterSkeleton.SceneObject.SetActive(true);
        if (winAnimations.Count > 0)
        {
            characterSkeleton.State?.SetAnimation(0, winAnimations[Rng.Range(0, winAnimations.Count)], true);
        }
    }

    private void HideCharacterAnim() => characterSkeleton?.SceneObject.SetActive(false);

    private void DestroySelf()
    {
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.World?.Destroy(SceneObject);
        }
    }

    private static int LevelsPerEpisode() =>
        Math.Max(1, GameConfigManager.instance?.gameconfig?.levelPerChapter ?? new GameConfig().levelPerChapter);
}
