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
    // Buttons made for an earlier opening with more options, hidden until one needs them again.
    private readonly List<ItemChooseButton> spareButtons = new(4);
    private Template? reuseChecked;
    private bool reuseAllowed;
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
        // The buttons made before serve again, put back as the template has them, when nothing on the template would
        // see the difference from a new one; those not needed now wait hidden, anything else goes, and new ones are
        // made only for options beyond them.
        bool reuse = CanReuseButtons();
        if (!reuse)
        {
            lstItemChoose.AddRange(spareButtons);
            spareButtons.Clear();
        }
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!reuse || !IsOwnButton(child))
            {
                world?.Destroy(child);
            }
        }
        if (!reuse)
        {
            lstItemChoose.Clear();
        }

        Utils.Shuffle(lstItem);
        // Display order: the buttons in use first, then the spare ones, as the children stand.
        lstItemChoose.AddRange(spareButtons);
        spareButtons.Clear();
        int kept = Math.Min(lstItem.Count, lstItemChoose.Count);
        for (int i = lstItemChoose.Count - 1; i >= kept; i--)
        {
            ItemChooseButton spare = lstItemChoose[i];
            Tweens.Kill(spare.Transform);
            spare.SceneObject.SetActive(false);
            spareButtons.Insert(0, spare);
            lstItemChoose.RemoveAt(i);
        }
        if (itemButton is null || world is null)
        {
            Halvane.Core.VexoLogger.LogWarning("The option panel has no button template; no option can be shown");
            return;
        }
        for (int i = 0; i < lstItem.Count; i++)
        {
            ChooseItem item = lstItem[i];
            ItemChooseButton? button;
            if (i < kept)
            {
                button = lstItemChoose[i];
                Renew(button, itemButton);
            }
            else
            {
                SceneObject created = world.Instantiate(itemButton, Transform);
                button = created.GetComponent<ItemChooseButton>();
                if (button is null)
                {
                    Halvane.Core.VexoLogger.LogWarning("The option button template has no ItemChooseButton");
                    continue;
                }
                lstItemChoose.Add(button);
            }
            button.chooseItem = item;
            button.currentPopup = this;
            button.ID = item?.clipControl?.id ?? -1;
            if (i < kept)
            {
                // A new button does this in its OnStart, before its first frame; this one started long ago.
                button.Prepare();
            }
        }
    }

    /// <summary>
    /// Makes hidden spare buttons until the panel holds <paramref name="count"/>, so an opening with more options than
    /// any before takes a spare instead of building buttons in play. Called while a level loads; does nothing where the
    /// buttons are made anew at every opening (a template that cannot be reused) or when enough are there.
    /// </summary>
    public void MakeSpareButtons(int count)
    {
        if (itemButton is null || World.Current is not { } world || !CanReuseButtons())
        {
            return;
        }
        for (int made = lstItemChoose.Count + spareButtons.Count; made < count; made++)
        {
            SceneObject created = world.Instantiate(itemButton, Transform);
            if (created.GetComponent<ItemChooseButton>() is not { } button)
            {
                // Shown as before when the panel opens: the opening's own warning names the broken template.
                world.Destroy(created);
                return;
            }
            created.SetActive(false);
            spareButtons.Add(button);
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

    // A button made by this panel (in use or waiting hidden), still standing.
    private bool IsOwnButton(SceneObject child)
    {
        for (int i = 0; i < lstItemChoose.Count; i++)
        {
            if (ReferenceEquals(lstItemChoose[i].SceneObject, child))
            {
                return true;
            }
        }
        for (int i = 0; i < spareButtons.Count; i++)
        {
            if (ReferenceEquals(spareButtons[i].SceneObject, child))
            {
                return true;
            }
        }
        return false;
    }

    // The template's parts are only images and the button itself, which do nothing when made or destroyed and whose
    // state play changes the button puts back (Prepare): reused, such a button looks and acts as a new one. Anything
    // else a designer puts on the template may count on being made anew, so the buttons are then made anew.
    private bool CanReuseButtons()
    {
        if (itemButton is null)
        {
            return false;
        }
        if (reuseChecked != itemButton)
        {
            reuseChecked = itemButton;
            reuseAllowed = OnlyReusableParts(itemButton.Root);
        }
        if (!reuseAllowed)
        {
            return false;
        }
        return Standing(lstItemChoose) && Standing(spareButtons);
    }

    private bool Standing(List<ItemChooseButton> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            ItemChooseButton b = buttons[i];
            if (b.IsDestroyed || b.SceneObject.IsDestroyed || b.Transform.Parent != Transform)
            {
                return false;
            }
        }
        return true;
    }

    private static bool OnlyReusableParts(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not (Halvane.Engine.Transform or Image or ItemChooseButton))
            {
                return false;
            }
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            if (!OnlyReusableParts(obj.Transform.GetChild(i).SceneObject))
            {
                return false;
            }
        }
        return true;
    }

    // As a new button would be: disabled and enabled again, its tweens gone, its objects as the template has them.
    private static void Renew(ItemChooseButton button, Template template)
    {
        SceneObject obj = button.SceneObject;
        Tweens.Kill(obj.Transform);
        obj.SetActive(false);
        template.ResetObjects(obj);
        obj.SetActive(template.Root.ActiveSelf);
    }

    private void ScheduleClose()
    {
        TaskUtil.Schedule(this, closeStep, CLOSE_DELAY);
    }
}
