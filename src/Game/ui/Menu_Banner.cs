using System.Numerics;
using Halvane.Ads;
using Halvane.Engine;

namespace Halvane.Caddow;

// The banner and the option panel placed above it.
public partial class Menu
{
    // A banner that loaded while the loading screen was still up; shown once that screen is gone.
    private bool bannerWaiting;

    /// <summary>Shows the banner when one has loaded (never in the test app), lifting the option panel above it.</summary>
    public void ShowBannerAd()
    {
        if (GameManager.instance is { IsTestApp: true })
        {
            return;
        }
        AAdManager ads = AdManagerFactory.GetAdManager();
        if (!ads.IsBannerAvailable())
        {
            return;
        }
        bannerWaiting = false;
        SetUIChooseStagePosY();
        ads.DisplayBannerAd();
    }

    // The loading screen has just been removed: a banner that loaded while it was leaving shows now.
    private void ShowWaitingBanner()
    {
        if (bannerWaiting)
        {
            ShowBannerAd();
        }
    }

    /// <summary>Places the option panel (and the start text) at a lift above the banner: the panel
    /// moves, and the lift is stored, only above 180; the start text only above 300.</summary>
    public void ApplyBannerLift(float h)
    {
        if (h > Utils.CHOOSE_STAGE_OPTION_POS_Y)
        {
            if (selectStagePopup?.RectTransform is { } option)
            {
                option.AnchoredPosition = new Vector2(0f, h);
            }
            SectionSettings.OptionPosY = h;
        }
        if (h > Utils.START_TEXT_POS_Y && startTextGO?.RectTransform is { } startText)
        {
            startText.AnchoredPosition = new Vector2(0f, h);
        }
    }


    private void OnBannerLoaded()
    {
        if (!ShouldShowBanner())
        {
            bannerWaiting = true;
            return;
        }
        SetUIChooseStagePosY();
        ShowBannerAd();
    }

    // The banner waits until the loading screen is gone.
    private bool ShouldShowBanner() => gameLoadingPopup == null;

    private void SetUIChooseStagePosY()
    {
        float h = BannerLayoutRule.OptionLift(AdManagerFactory.GetAdManager().GetBannerLayout(), Screen.Width, Utils.GetCurrentScreenAspect());
        if (!float.IsNaN(h))
        {
            ApplyBannerLift(h);
        }
    }

    private void LoadChooseStagePosY()
    {
        if (selectStagePopup?.RectTransform is { } option)
        {
            option.AnchoredPosition = new Vector2(0f, SectionSettings.OptionPosY);
        }
    }
}
