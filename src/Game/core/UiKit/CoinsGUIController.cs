/*
 * Shows the coin balance held by the live profile and builds the pill it is drawn in. Start runs a
 * coroutine that waits for a live profile, then subscribes to its change and load events and shows
 * the first balance. A changed balance goes through the tween, which passes its steps to SetText,
 * while a load or a refresh writes the text directly. OnDestroy takes the two handlers off again.
 */
using System.Collections;
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;

namespace Tessaril.Game.Core;

/// <summary>The coin balance: counts up when it grows, drops at once when it falls.</summary>
public sealed class CoinsGUIController : Component
{
    public Text? balanceAmountText;
    public TweenIntValue? balanceTween;

    private DadorudIdavud? _profile;

    protected override void Start() => StartCoroutine(WaitForProfile());

    private IEnumerator WaitForProfile()
    {
        while (!LiveObject.IsLive(DadorudIdavud.Instance)) yield return null;
        // Keeps the instance subscribed to, so that OnDestroy unsubscribes from that one even if
        // Instance has changed since.
        _profile = DadorudIdavud.Instance!;
        _profile.ChangeCoinsEvent += ChangeBalanceHandler;
        _profile.LoadCoinsEvent += LoadBalanceHandler;
        // The text must be set by now: without it no tween is made, and changes go straight to
        // SetText.
        if (balanceAmountText != null)
            balanceTween = new TweenIntValue(balanceAmountText.Node, _profile.Coins, 1f, 3f, true, SetText);
        RefreshBalance();
    }

    protected override void OnDestroy()
    {
        // Still null if this is destroyed during the wait, when there is nothing to unsubscribe.
        if (_profile != null && LiveObject.IsLive(_profile))
        {
            _profile.ChangeCoinsEvent -= ChangeBalanceHandler;
            _profile.LoadCoinsEvent -= LoadBalanceHandler;
        }
        _profile = null;
    }

    /// <summary>A value of 0 or less shows "0".</summary>
    public static string Shown(int value) => value <= 0 ? "0" : value.ToString(CultureInfo.InvariantCulture);

    private void SetText(int value)
    {
        if (balanceAmountText is { IsAlive: true }) balanceAmountText.text = Shown(value);
    }

    public void ChangeBalanceHandler(int newBalance)
    {
        // At 100 coins a second, held within 1 to 3 seconds, a gain of 50 takes 1 s, 200 takes 2 s
        // and 1000 takes 3 s.
        if (balanceTween != null) balanceTween.Tween(newBalance, 100f, false);
        else SetText(newBalance);
    }

    public void LoadBalanceHandler(int newBalance) => SetText(newBalance);

    public void RefreshBalance()
    {
        var p = DadorudIdavud.Instance;
        if (balanceAmountText == null || !LiveObject.IsLive(p)) return;
        SetText(p!.Coins);
        // The tween counts from its own value, so the next count starts at the number shown here.
        if (balanceTween != null) balanceTween.value = p.Coins;
    }

    /// <summary>A coin pill: the coin, the balance and, when given, a plus button for the coin shop.</summary>
    public static CoinsGUIController Build(Node parent, Vector2 anchor, Vector2 position)
    {
        var node = Pill(parent, "Coins", anchor, position, RewardArt.Coin);
        var w = node.AddComponent<CoinsGUIController>();
        w.balanceAmountText = PillText(node);
        w.balanceAmountText.text = "0";
        return w;
    }

    internal static Node Pill(Node parent, string name, Vector2 anchor, Vector2 position, string icon)
    {
        var node = new Node(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, new Vector2(210, 64));
        var back = node.AddComponent<Image>();
        back.spriteName = CommonArt.BarTrack;
        back.raycastTarget = false;
        var iconNode = new Node("Icon", node);
        // At 70 units the icon is taller than the 64-unit pill.
        iconNode.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(70, 70));
        var img = iconNode.AddComponent<Image>();
        img.spriteName = icon;
        img.raycastTarget = false;
        return node;
    }

    internal static Text PillText(Node pill)
    {
        var n = new Node("Amount", pill);
        n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(150, 56));
        var t = n.AddComponent<Text>();
        t.fontSize = 36f;
        t.outline = CommonArt.TextOutline;
        return t;
    }
}
