using System.Numerics;
using Halvane.Engine;
using Halvane.Tweening;

namespace Halvane.Caddow;

/// <summary>The option panel: pops in with one button per option of the stage, in shuffled order, lets
/// the player choose exactly one, marks it right or wrong when its clip ends and closes a second later.</summary>
public class ChooseStagePopup : Popup
{
    public const float SHOW_TIME = 0.5f;
    public const float CLOSE_DELAY = 1f;

    public Template? itemButton;
    [NonSerialized]
    public bool isShow;
    [NonSerialized]
    public bool isClick;
    [NonSerialized]
    public List<ItemChooseButton> lstItemChoose = new();

    private Tween showTween;

    private HubListeners? hub;
    // Built once so scheduling the close makes no closure.
    private readonly Action closeStep;

    // Bound when the component is made, not on the frame a step is first scheduled.
    public ChooseStagePopup()
    {
        closeStep = OnClose;
    }

    protected override void OnEnable()
    {
        hub ??= new HubListeners()
            .On(Signals.Get<ChooseFailItem>(), OnChooseFailItem)
            .On(Signals.Get<ChooseSuccessItem>(), OnChooseSuccessItem);
        hub.AddAll();
    }

    protected override void OnDisable()
    {
        hub?.RemoveAll();
    }

    /// <summary>Opens the panel with <paramref name="lstItem"/>, which is shuffled in place first.</summary>
    public void OnInitListItemButton(List<ChooseItem> lstItem)
    {
        OnOpen();
        showTween.Kill();
        Transform.LocalScale = Vector3.Zero;
        showTween = Transform.TweenScale(Vector3.One, SHOW_TIME).SetEase(Ease.OutBack);
        isShow = true;
        isClick = false;

        World? world = World.Current;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            world?.Destroy(Transform.GetChild(i).SceneObject);
        }

        Utils.Shuffle(lstItem);
        lstItemChoose = new List<ItemChooseButton>(lstItem.Count);
        if (itemButton is null || world is null)
        {
            Halvane.Core.VexoLogger.LogWarning("The option panel has no button template; no option can be shown");
            return;
        }
        for (int i = 0; i < lstItem.Count; i++)
        {
            ChooseItem item = lstItem[i];
            SceneObject created = world.Instantiate(itemButton, Transform);
            ItemChooseButton? button = created.GetComponent<ItemChooseButton>();
            if (button is null)
            {
                Halvane.Core.VexoLogger.LogWarning("The option button template has no ItemChooseButton");
                continue;
            }
            button.chooseItem = item;
            button.currentPopup = this;
            button.ID = item?.clipControl?.id ?? -1;
            lstItemChoose.Add(button);
        }
    }

    /// <summary>Dims every button but the chosen one.</summary>
    public void HandleOnItemClicked(int itemId)
    {
        for (int i = 0; i < lstItemChoose.Count; i++)
        {
            if (lstItemChoose[i].ID != itemId)
            {
                lstItemChoose[i].OnItemUnSelected();
            }
        }
    }

    /// <summary>Marks the wrong option and closes the panel a second later.</summary>
    public void OnChooseFailItem(int id)
    {
        FindButton(id)?.OnChooseFail();
        ScheduleClose();
    }

    /// <summary>Marks the right option and closes the panel a second later.</summary>
    public void OnChooseSuccessItem(int id)
    {
        FindButton(id)?.OnChooseSuccess();
        ScheduleClose();
    }

    public override void OnClose()
    {
        showTween.Kill(true);
        base.OnClose();
        isShow = false;
    }

    // The panel pops in from nothing by itself (OnInitListItemButton), every time it is rebuilt.
    protected override void PlayEntry()
    {
    }

    private ItemChooseButton? FindButton(int id)
    {
        for (int i = 0; i < lstItemChoose.Count; i++)
        {
            if (lstItemChoose[i].ID == id)
            {
                return lstItemChoose[i];
            }
        }
        return null;
    }

    private void ScheduleClose()
    {
        TaskUtil.Schedule(this, closeStep, CLOSE_DELAY);
    }
}
