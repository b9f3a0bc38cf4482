using System.Globalization;
using System.Text.RegularExpressions;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>The profile window: level, stars, name and avatar with their change buttons, and the last ranks.</summary>
public class PopupProfile : PopUpsController
{
    public const string Calculating = "Calculating";

    /// <summary>A rank not known yet on a computer that cannot reach the leaderboard.</summary>
    public const string NeedsConnection = "Needs a connection";

    public Text? txtGlobalRank;
    public Text? txtLocalRank;
    public Text? txtLevel;
    public Text? txtStar;
    public InputField? inputName;
    public Node? objChangeName;
    public Image? imgAvatar;

    private AvatarChangeListener? _avatarChanges;

    private static DadorudIdavud? Profile => DadorudIdavud.Instance;

    protected override void OnEnable()
    {
        _avatarChanges ??= new AvatarChangeListener(OnShowAvatar);
        _avatarChanges.Attach();
    }

    protected override void OnDisable() => _avatarChanges?.Detach();

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        OnShowAchievement();
        OnShowName();
        OnShowAvatar();
        var p = Profile;
        foreach (var (text, last) in new[] { (txtGlobalRank, p?.StrTopGlobal), (txtLocalRank, p?.StrTopLocal) })
        {
            string rank = Rank(last);
            SetText(text, rank);
            // A long rank ("Needs a connection") keeps clear of its caption.
            if (text != null) text.fontSize = WindowLook.FitSize(rank, SocialTemplates.RankWidth, SocialTemplates.RankSize);
        }
    }

    /// <summary>The last rank seen; without one, whether it is on its way or needs a connection first.</summary>
    public static string Rank(string? last) =>
        !string.IsNullOrEmpty(last) ? last : PopupLeaderboard.IsInternetReachable ? Calculating : NeedsConnection;

    public void OnShowAchievement()
    {
        var p = Profile;
        SetText(txtLevel, Num((p?.TopPassedLevel ?? -1) + 1));
        SetText(txtStar, Num(p?.AllStars ?? 0));
    }

    public void OnShowName()
    {
        var p = Profile;
        objChangeName?.SetActive((p?.TimesChangedName ?? 0) > 0);
        inputName?.SetTextWithoutNotify(p?.UserName ?? "");
    }

    public void OnShowAvatar() => AvatarData.Show(imgAvatar, Profile?.IdAvatar ?? 0);

    public void _OnClickChangedName()
    {
        var p = Profile;
        if (p == null || p.TimesChangedName <= 0) return;
        p.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupEnterName(() =>
        {
            if (IsAlive) OnShowName();
        });
    }

    public void _OnClickChangeAvt()
    {
        Profile?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupAvatar();
    }

    public void _OnClickClose()
    {
        if (close) return;
        Profile?.OnVibrationButton();
        CloseWindow(true);
    }

    internal static void SetText(Text? t, string value)
    {
        if (t != null && t.IsAlive) t.text = value;
    }

    internal static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The avatar chooser: a tick on the chosen avatar, saved only by Save.</summary>
public class PopupAvatar : PopUpsController
{
    public ItemAvatarView[] arrItemsAvt = [];

    /// <summary>The avatar chosen in the window, not saved yet.</summary>
    public int IdSelected;

    public PopupAvatar() => HookWhileEnabled(() => ItemAvatarView.OnChoose += OnChooseAvatar, () => ItemAvatarView.OnChoose -= OnChooseAvatar);

    public override void RefreshWindow()
    {
        IdSelected = DadorudIdavud.Instance?.IdAvatar ?? 0;
        Initlize();
        base.RefreshWindow();
    }

    public void Initlize()
    {
        for (int i = 0; i < arrItemsAvt.Length; i++)
        {
            var item = arrItemsAvt[i];
            if (item == null || !item.IsAlive) continue;
            item.OnSetup();
            if (i == IdSelected) item.OnSelect();
            else item.OnDeselect();
        }
    }

    /// <summary>Every item shows the avatar of its position.</summary>
    public void OnSetupItems()
    {
        for (int i = 0; i < arrItemsAvt.Length; i++)
            if (arrItemsAvt[i] != null) arrItemsAvt[i].Id = i;
    }

    public void OnChooseAvatar(int id)
    {
        RkDebug.Log("=====> ID SELECTED: " + PopupProfile.Num(IdSelected) + " | _ID: " + PopupProfile.Num(id));
        if (id == IdSelected) return;
        IdSelected = id;
        Initlize();
    }

    public void _OnClickSave()
    {
        if (close) return;
        var p = DadorudIdavud.Instance;
        p?.OnVibrationButton();
        if (p != null) p.IdAvatar = IdSelected;
        CloseWindow(true);
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }
}

/// <summary>One avatar of the chooser; a tap reports its id.</summary>
public class ItemAvatarView : Component
{
    public Node? objTick;
    public Image? imgAvt;
    public int Id;

    /// <summary>Raised with the item's id when it is tapped.</summary>
    public static event Action<int>? OnChoose { add => S.OnChoose += value; remove => S.OnChoose -= value; }

    public void OnSetup() => AvatarData.Show(imgAvt, Id);

    public void OnSelect() => objTick?.SetActive(true);

    public void OnDeselect() => objTick?.SetActive(false);

    public void _OnClickChoose()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        RkDebug.Log("====> VOA DAY KO");
        var handlers = S.OnChoose;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<int>)d)(Id); }
            catch (Exception e) { Log.Exception(e, "avatar choice"); }
        }
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public Action<int>? OnChoose;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>
/// The name entry: up to 16 ASCII letters and digits. OK saves the name (one of the player's changes) and
/// runs the opener's close action; Close drops it.
/// </summary>
public partial class PopupEnterName : PopUpsController
{
    public const string KEY_FIRST_INPUT_NAME = "KEY_FIRST_INPUT_NAME";
    public const string WarningSpecial = "Names must not contain special characters!";

    /// <summary>The most characters a name holds.</summary>
    public const int MaxLength = 16;

    public InputField? ipField;
    public Text? txtWarning;
    public Node? objBtnClose;

    /// <summary>True when the last check of the text found a character that is not an ASCII letter or digit.</summary>
    public bool isValidStr;
    public string strName = "";
    public string desTimesChange = "Remaining name change: {0}";

    /// <summary>The line's colour for the changes left, and for a refusal.</summary>
    public Color noteColor = Color.black, warningColor = Color.red;

    /// <summary>The newest name entry, while it exists.</summary>
    public static PopupEnterName? Instance => LiveObject.IsLive(S._instance) ? S._instance : null;

    /// <summary>Nothing sets it, so it stays true.</summary>
    public bool IsFirstInputName
    {
        get => Core.HostServices.Prefs.GetInt(KEY_FIRST_INPUT_NAME, 1) == 1;
        set => Core.HostServices.Prefs.SetInt(KEY_FIRST_INPUT_NAME, value ? 1 : 0);
    }

    [GeneratedRegex("^[a-zA-Z0-9]*$")]
    private static partial Regex NamePattern();

    protected override void Awake() => S._instance = this;

    protected override void OnDestroy()
    {
        if (S._instance == this) S._instance = null;
        base.OnDestroy();
    }

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        int left = DadorudIdavud.Instance?.TimesChangedName ?? 0;
        if (IsFirstInputName)
        {
            OnShowWarning(string.Format(CultureInfo.InvariantCulture, desTimesChange, PopupProfile.Num(left)));
            if (txtWarning != null) txtWarning.color = noteColor;
        }
        else txtWarning?.Node.SetActive(false);
        if (ipField != null)
        {
            ipField.characterLimit = MaxLength;
            ipField.interactable = left > 0;
            if (left > 0) ipField.ActivateInputField();
        }
    }

    /// <summary>Checks the field's text as it is edited.</summary>
    public void OnCheckCharacter(string text)
    {
        bool plain = HasSpecialCharacter(text);
        isValidStr = !plain;
        if (plain) txtWarning?.Node.SetActive(false);
        else OnShowWarning(WarningSpecial);
    }

    /// <summary>True when the text holds ASCII letters and digits only (an empty text too).</summary>
    public static bool HasSpecialCharacter(string? text) => NamePattern().IsMatch(text ?? "");

    /// <summary>Whether a name may be saved: 1 to 16 ASCII letters and digits.</summary>
    public static bool IsValidName(string? text) => !string.IsNullOrEmpty(text) && text.Length <= MaxLength && HasSpecialCharacter(text);

    public void OnActiveBtnClose(bool on) => objBtnClose?.SetActive(on);

    public void OnShowWarning(string text)
    {
        if (txtWarning == null) return;
        txtWarning.Node.SetActive(true);
        txtWarning.text = text;
        txtWarning.color = warningColor;
    }

    public void _OnClickOk()
    {
        if (close) return;
        var p = DadorudIdavud.Instance;
        p?.OnVibrationButton();
        if (!isValidStr) strName = ipField?.text ?? "";
        // The text itself is checked too: a name no edit check saw is never saved.
        if (!IsValidName(strName) || isValidStr)
        {
            strName = "";
            OnShowWarning(WarningSpecial);
            return;
        }
        if (p == null || p.TimesChangedName <= 0) return;
        p.UserName = strName;
        p.TimesChangedName -= 1;
        CloseWindow(true);
    }

    public void _OnClickClose()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseAction = null;
        CloseWindow(true);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupEnterName? _instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
