using Halvane.Engine;

namespace Halvane.Caddow;

/// <summary>The continue button's two looks, with a video to watch and without one; refreshed every
/// <see cref="timeStep"/> seconds of physics steps while the button is shown.</summary>
public class ViewAdsButton : Behaviour
{
    public Image? imageBut;
    public Sprite? spriteHasAds;
    public Sprite? spriteNoAds;
    public SceneObject? panelHasAds;
    public SceneObject? panelNoAds;
    [NonSerialized]
    public float timeCounter;
    public float timeStep = 0.5f;

    /// <summary>Shows the has-video look when <paramref name="adsAvaiable"/>, the no-video look otherwise.</summary>
    public void Init(bool adsAvaiable)
    {
        if (imageBut != null)
        {
            imageBut.Sprite = adsAvaiable ? spriteHasAds : spriteNoAds;
        }
        panelHasAds?.SetActive(adsAvaiable);
        panelNoAds?.SetActive(!adsAvaiable);
    }

    protected override void OnFixedUpdate()
    {
        timeCounter += GameTime.FixedDeltaTime;
        if (timeCounter > timeStep)
        {
            timeCounter = 0f;
            Init(Utils.RewardedAdsAvailable());
        }
    }
}
