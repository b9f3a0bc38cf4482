using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Storage;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>The static hub of booster uses and collected objects, counted by the achievements.</summary>
public static class GameEvents
{
    public static Action<int>? ApplyBoosterEvent { get => S.ApplyBoosterEvent; set => S.ApplyBoosterEvent = value; }
    public static Action<int>? CollectGridObject { get => S.CollectGridObject; set => S.CollectGridObject = value; }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action<int>? ApplyBoosterEvent;
        public Action<int>? CollectGridObject;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>
/// A booster: the player's saved count of it, the footer button it belongs to, and (on a copy in the
/// shooter) the shot that clears its own area. The base applies nothing.
/// </summary>
public partial class BoosterFunc : Component, IBoosterCount
{
    public const string KeyPrefix = "booster_id_";

    public int id = int.MinValue;
    private int count;
    public string boosterName = "";
    public Node? CollectEffect;
    public Node? ReadyEffect;
    public string? GuiObjectImage;
    public FooterBoosterHelper? footerBooster;

    public static BoosterFunc? ActiveBooster { get => S.ActiveBooster; private set => S.ActiveBooster = value; }

    public event Action<int>? ChangeCountEvent;
    public event Action? ChangeImageCountEvent;
    public event Action<int>? LoadEvent;
    public event Action? FooterClickEvent;
    public event Action<BoosterFunc>? ActivateEvent;
    public event Action? DeActivateEvent;

    public int ID => id;
    public int Count => count;
    public string Name => boosterName;
    public bool Use => true;
    public bool IsActive => ActiveBooster != null && ActiveBooster.id == id;
    public string SaveKey => KeyPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The footer button's type, or none when no button is linked.</summary>
    public FooterBoosterType FooterType => footerBooster?.footerType ?? FooterBoosterType.NONE;

    public int Price => FooterType switch
    {
        FooterBoosterType.LAZE => 400,
        FooterBoosterType.ROW => 600,
        FooterBoosterType.MULTI => 500,
        _ => 300,
    };

    public override string ToString() => boosterName + " : " + count + " items";

    public void Enumerate(int newId)
    {
        id = newId;
        LoadCount();
    }

    private static PreferenceStore? Prefs => HostServices.Running?.Prefs;

    public void LoadCount()
    {
        count = ProfileLink.SaveData && Prefs != null ? Math.Max(0, Prefs.GetInt(SaveKey, 0)) : 0;
        LoadEvent?.Invoke(count);
    }

    public void SaveCount()
    {
        if (ProfileLink.SaveData) Prefs?.SetInt(SaveKey, count);
    }

    public void SetCount(int newCount)
    {
        newCount = Math.Max(0, newCount);
        if (newCount == count) return;
        count = newCount;
        SaveCount();
        ChangeCountEvent?.Invoke(count);
    }

    /// <summary>The booster's tutorial level: the multicolour on level 12, the fire row on level 19.</summary>
    private bool OnTutorialLevel(FooterBoosterType type) =>
        (type == FooterBoosterType.MULTI && ProfileLink.CurrentLevel == 11)
        || (type == FooterBoosterType.ROW && ProfileLink.CurrentLevel == 18);

    /// <summary>
    /// A shot's consumption (negative) or a reward grant (positive). Spending is free on the booster's
    /// tutorial level and, with a full gauge, empties the gauge instead; a grant always adds.
    /// </summary>
    public void AddCount(int delta)
    {
        if (delta < 0 && OnTutorialLevel(FooterType)) { }
        else if (delta < 0 && footerBooster != null && footerBooster.isFullFill)
        {
            footerBooster.RefreshFill();
            BubblesShooter.ComboBoosterLaze = 0;
        }
        else SetCount(count + delta);
        ChangeImageCountEvent?.Invoke();
    }

    /// <summary>Packs and shops: no tutorial or gauge rule.</summary>
    public void AddCountBoosterPack(int delta)
    {
        SetCount(count + delta);
        ChangeImageCountEvent?.Invoke();
    }

    /// <summary>The footer button's click.</summary>
    public void FooterClickEventHandler(bool _isFullFill, Action? _callBack, FooterBoosterType _EnumMulti, FooterBoosterType _EnumRow)
    {
        FooterClickEvent?.Invoke();
        if (OnTutorialLevel(_EnumMulti))
        {
            ActiveBooster?.DeActivateBooster();
            ActivateBooster();
            _callBack?.Invoke();
            return;
        }
        if (ActiveBooster == this)
        {
            DeActivateBooster();
            return;
        }
        if (count > 0 || _isFullFill)
        {
            if (ActiveBooster != null) ActiveBooster.DeActivateBooster();
            ActivateBooster();
            _callBack?.Invoke();
            return;
        }
        if (ActiveBooster != null) ActiveBooster.DeActivateBooster();
    }

    public void ActivateBooster()
    {
        ActiveBooster = this;
        ActivateEvent?.Invoke(this);
    }

    public void DeActivateBooster()
    {
        ActiveBooster = null;
        DeActivateEvent?.Invoke();
    }

    /// <summary>Clears the active booster without events.</summary>
    public static void SetActiveBooster() => ActiveBooster = null;

    /// <summary>The shot announcement: an active booster loses one count and stops being active.</summary>
    public static void ShootEventHandler()
    {
        var b = ActiveBooster;
        if (b == null) return;
        b.AddCount(-1);
        ActiveBooster = null;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public BoosterFunc? ActiveBooster;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
