using System.Globalization;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Scenes;

/// <summary>
/// The developer panel (only in a --developer run): the saved developer switches, the run's "hack in game",
/// a level jump, treasure keys, coins, a shorter bonus-ball reminder and the random-bubble marks. Showing it
/// at all stops the uploads of player data on this install. Apply reads every field first: a field that is
/// not a whole number (or a level below 1) is named in the panel and nothing changes.
/// </summary>
public sealed class UIHack : PopUpsController
{
    public const string StopPushLine = "hack ko day data ::";

    public Toggle? tgShowDebug, tgHackReward, tgUnlimitSpin, tgHackInGame, tgTestMediation;
    public InputField? ipLevel, ipKeys, ipCoins, ipTimeNotiBonusBall;
    public Node? objDebugs;
    public Button? btnShowRandomBubble;

    /// <summary>Where Apply names the field it could not read.</summary>
    public Text? txtError;

    /// <summary>The saved switch of the random-bubble marks; it counts only in a --developer run.</summary>
    public static bool IsShowRandomBubble
    {
        get => DeveloperTools.IsShowRandomBubble;
        set => DeveloperTools.IsShowRandomBubble = value;
    }

    // False while the hidden panel is being built: only a shown panel stops the uploads.
    private bool _built;

    protected override void OnEnable()
    {
        if (!_built) return;
        RkDebug.Log(StopPushLine);
        WHS.StopPushData = true;
    }

    /// <summary>Opens the panel with the switches as they stand.</summary>
    public void _Init()
    {
        Open();
        tgShowDebug?.SetIsOnWithoutNotify(RkDebug.IsShow);
        tgHackReward?.SetIsOnWithoutNotify(CustomPlayerPrefs.GetBool(VariableSystem.KeyHackReward, false));
        tgUnlimitSpin?.SetIsOnWithoutNotify(CustomPlayerPrefs.GetBool(VariableSystem.KeyUnLimitSpin, false));
        tgHackInGame?.SetIsOnWithoutNotify(DadorudIdavud.isHackIngame);
        tgTestMediation?.SetIsOnWithoutNotify(CustomPlayerPrefs.GetBool(VariableSystem.KeyTestMediation, false));
        ShowRandomState(CustomPlayerPrefs.GetBool(SavedKeys.ShowRandomBubble, false));
        if (txtError != null) txtError.text = "";
    }

    /// <summary>Applies the switches and the fields, then reloads the scene when the level or keys changed, and closes.</summary>
    public void _OnClickApply()
    {
        if (!Read(ipLevel, LevelLabel, 1, out int? level) || !Read(ipKeys, KeysLabel, int.MinValue, out int? keys)
            || !Read(ipCoins, CoinsLabel, int.MinValue, out int? coins) || !Read(ipTimeNotiBonusBall, ReminderLabel, 0, out int? reminder))
            return;
        if (txtError != null) txtError.text = "";

        CustomPlayerPrefs.SetBool(VariableSystem.KeyHackReward, tgHackReward?.isOn ?? false);
        CustomPlayerPrefs.SetBool(VariableSystem.KeyUnLimitSpin, tgUnlimitSpin?.isOn ?? false);
        CustomPlayerPrefs.SetBool(VariableSystem.KeyTestMediation, tgTestMediation?.isOn ?? false);
        DadorudIdavud.isHackIngame = tgHackInGame?.isOn ?? false;
        bool debug = tgShowDebug?.isOn ?? false;
        if (debug) RkDebug.Show();
        else RkDebug.Hide();
        objDebugs?.SetActive(debug);

        var profile = DadorudIdavud.Instance;
        bool reload = false;
        if (level is { } n)
        {
            profile?.SetTopPassedLevel(n);
            if (profile != null) VariableSystem.indexLevelPlaying = profile.TopPassedLevel + 2;
            reload = true;
        }
        if (keys is { } k)
        {
            profile?.AddKeyTreasuresHunt(k);
            reload = true;
        }
        if (coins is { } c) profile?.AddCoins(c);
        if (reminder is { } seconds && BonusBallController.instance is { IsAlive: true } bonus)
        {
            bonus.TimeDelayNotiHack = seconds;
            bonus.SetLastTimePlay();
        }
        if (reload) SceneLoader.Instance?.ReLoadCurrentScene();
        Close();
    }

    /// <summary>Reads a field: empty gives no value; a whole number at least min gives it; anything else is named and refused.</summary>
    private bool Read(InputField? field, string name, int min, out int? value)
    {
        value = null;
        var text = field?.text.Trim() ?? "";
        if (text.Length == 0) return true;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min)
        {
            value = n;
            return true;
        }
        string why = min == 1 ? "a whole number of 1 or more" : min == 0 ? "a whole number of 0 or more" : "a whole number";
        if (txtError != null) txtError.text = $"{name}: \"{text}\" is not {why}; nothing was applied.";
        Log.Info($"developer panel: {name} \"{text}\" refused");
        return false;
    }

    /// <summary>Fetches the player's country when it is still empty.</summary>
    public void GetCountry() => WHS.GetCountry(this);

    /// <summary>On the map: 5000 balls into the season pass; the panel closes so the widget's fly-in and count-up show.</summary>
    public void OnClickAddPassBalls()
    {
        MapController.Instance?.processPremiumPass?.TestAdd100Ball();
        Close();
    }

    /// <summary>Logs the bonus-ball settings.</summary>
    public void OnClickReCheckBonusBall() => BonusBallController.instance?.ReCheck();

    /// <summary>Flips the random-bubble marks and shows the new state.</summary>
    public void OnClickShowRandomBubble()
    {
        bool on = !CustomPlayerPrefs.GetBool(SavedKeys.ShowRandomBubble, false);
        IsShowRandomBubble = on;
        ShowRandomState(on);
    }

    private void ShowRandomState(bool on)
    {
        var label = btnShowRandomBubble?.Node.GetComponentInChildren<Text>();
        if (label != null) label.text = "Show Random: " + (on ? "True" : "False");
    }

    // ---- the window ----

    private const float Width = 660f, Height = 1210f;
    private const string LevelLabel = "Go to level", KeysLabel = "Add keys", CoinsLabel = "Add coins", ReminderLabel = "Bonus-ball reminder (s)";

    /// <summary>The panel, hidden, over the parent (the dispatcher's canvas); the scene's developer widgets go with it.</summary>
    public static UIHack Build(Node parent, Node? objDebugs)
    {
        var w = WindowLook.Frame<UIHack>(parent, "UIHack", new Vector2(Width, Height), out var panel);
        w.objDebugs = objDebugs;
        WindowLook.Title(panel, "Developer");
        WindowLook.CloseButton(panel).onClick += w.Close;

        float y = 160f;
        w.tgShowDebug = CheckRow(panel.Node, "Debug log", ref y);
        w.tgHackReward = CheckRow(panel.Node, "Free rewarded ads", ref y);
        w.tgUnlimitSpin = CheckRow(panel.Node, "Unlimited spins", ref y);
        w.tgHackInGame = CheckRow(panel.Node, "Hack in game (Win, Lose)", ref y);
        w.tgTestMediation = CheckRow(panel.Node, "Test mediation", ref y);
        y += 10f;
        w.ipLevel = FieldRow(panel.Node, LevelLabel, ref y);
        w.ipKeys = FieldRow(panel.Node, KeysLabel, ref y);
        w.ipCoins = FieldRow(panel.Node, CoinsLabel, ref y);
        w.ipTimeNotiBonusBall = FieldRow(panel.Node, ReminderLabel, ref y);

        w.txtError = WindowLook.Label(panel.Node, "Error", "", At(y + 10f), new Vector2(Width - 60f, 70f), 24f);
        w.txtError.color = new Color(0.78f, 0.12f, 0.1f);

        var small = new Vector2(290f, 78f);
        w.btnShowRandomBubble = WindowLook.Button(panel.Node, "ShowRandom", "Show Random: False", new Vector2(0.27f, (y + 100f) / Height), small, WindowLook.Pill.Blue);
        w.btnShowRandomBubble.onClick += w.OnClickShowRandomBubble;
        w.btnShowRandomBubble.Node.GetComponentInChildren<Text>()!.fontSize = 26f;
        WindowLook.Button(panel.Node, "GetCountry", "Get country", new Vector2(0.73f, (y + 100f) / Height), small, WindowLook.Pill.Blue).onClick += w.GetCountry;
        WindowLook.Button(panel.Node, "ReCheckBonusBall", "Bonus-ball log", new Vector2(0.27f, (y + 195f) / Height), small, WindowLook.Pill.Blue).onClick += w.OnClickReCheckBonusBall;
        WindowLook.Button(panel.Node, "Apply", "Apply", new Vector2(0.73f, (y + 195f) / Height), small).onClick += w._OnClickApply;
        WindowLook.Button(panel.Node, "PassBalls", "Pass +5000 balls", new Vector2(0.27f, (y + 290f) / Height), small, WindowLook.Pill.Blue).onClick += w.OnClickAddPassBalls;

        w.Node.SetActive(false);
        w._built = true;
        return w;
    }

    private static Vector2 At(float y) => new(0.5f, y / Height);

    private static Text RowLabel(Node panel, string name, string text, float y)
    {
        var label = WindowLook.Label(panel, name + "Label", text, new Vector2(0.4f, y / Height), new Vector2(440f, 56f), 30f);
        label.alignment = TextAnchor.MiddleLeft;
        label.wrap = false;
        return label;
    }

    private static Toggle CheckRow(Node panel, string text, ref float y)
    {
        RowLabel(panel, text, text, y);
        var node = new Node(text, panel);
        node.AddComponent<RectTransform>().Place(new Vector2(0.86f, y / Height), Vector2.Zero, new Vector2(60f, 60f));
        node.AddComponent<Image>().spriteName = LevelUiArt.CheckOff;
        var toggle = node.AddComponent<Toggle>();
        node.AddComponent<ToggleCheckImage>();
        y += 66f;
        return toggle;
    }

    private static InputField FieldRow(Node panel, string text, ref float y)
    {
        RowLabel(panel, text, text, y);
        var node = new Node(text, panel);
        node.AddComponent<RectTransform>().Place(new Vector2(0.79f, y / Height), Vector2.Zero, new Vector2(220f, 60f));
        var frame = node.AddComponent<Image>();
        frame.spriteName = WindowArt.Frame;
        frame.SliceBorder = WindowArt.FrameBorder;
        var value = WindowLook.Label(node, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(196f, 52f), 30f);
        value.wrap = false;
        var field = node.AddComponent<InputField>();
        field.textComponent = value;
        field.contentType = InputContentType.IntegerNumber;
        field.characterLimit = 11;
        y += 76f;
        return field;
    }
}

/// <summary>Shows a toggle's state with the check box sprites.</summary>
public sealed class ToggleCheckImage : Component
{
    private Toggle? _toggle;
    private Image? _image;

    protected override void Update()
    {
        _toggle ??= GetComponent<Toggle>();
        _image ??= GetComponent<Image>();
        if (_toggle != null && _image != null) _image.spriteName = _toggle.isOn ? LevelUiArt.CheckOn : LevelUiArt.CheckOff;
    }
}
