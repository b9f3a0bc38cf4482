using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;

namespace Tessaril.Game.Core;

/// <summary>
/// A chest drawn by its number (the skin), with one timeline, "Open": it shakes, raises its "Open" event
/// at <see cref="OpenEventTime"/> as the lid flies up, and ends at <see cref="OpenLength"/>.
/// </summary>
public class ChestAnimation : Component
{
    public const string OpenName = "Open";
    public const float OpenEventTime = 0.5f, OpenLength = 1.1f;

    public Image? body;
    public Image? lid;
    public string skin = "1";

    /// <summary>Raised with the name of each event of the playing timeline.</summary>
    public event Action<string>? AnimationEvent;

    public string? Playing { get; private set; }

    private float _time;
    private bool _eventRaised;
    private Vector2 _lidRest;

    public void SetSkin(string name) => skin = name;

    /// <summary>Draws the chest of the skin, closed.</summary>
    public void Rebuild()
    {
        int number = int.TryParse(skin, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 1;
        if (body != null) body.spriteName = RewardArt.ChestBody(number);
        if (lid != null)
        {
            lid.spriteName = RewardArt.ChestLid(number);
            var rt = lid.rectTransform!;
            _lidRest = rt.anchoredPosition;
            rt.Node.LocalRotation = 0f;
        }
        Node.LocalRotation = 0f;
        Playing = null;
    }

    /// <summary>Plays a timeline once from its start (only "Open" exists; track and loop are kept for the callers).</summary>
    public void PlayAnimation(int track, string name, bool loop)
    {
        if (name != OpenName)
        {
            Log.Warning($"chest: no timeline '{name}'");
            return;
        }
        Playing = name;
        _time = 0f;
        _eventRaised = false;
    }

    protected override void Update()
    {
        if (Playing == null) return;
        _time += Time.deltaTime;
        float t = _time;
        // Shake before the lid opens.
        Node.LocalRotation = t < OpenEventTime ? 4f * MathF.Sin(t * 50f) * (t / OpenEventTime) : 0f;
        if (t >= OpenEventTime && !_eventRaised)
        {
            _eventRaised = true;
            Raise(OpenName);
        }
        if (lid?.rectTransform is { } rt)
        {
            float k = Math.Clamp((t - OpenEventTime) / (OpenLength - OpenEventTime), 0f, 1f);
            float e = EaseCurve.Evaluate(Ease.OutBack, k);
            rt.anchoredPosition = _lidRest + new Vector2(18f * e, -70f * e);
            rt.Node.LocalRotation = 18f * e;
        }
        if (t >= OpenLength) Playing = null;
    }

    private void Raise(string name)
    {
        var handlers = AnimationEvent;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(name); }
            catch (Exception e) { Log.Exception(e, "chest event"); }
        }
    }

    /// <summary>A chest (body and lid) under the parent.</summary>
    public static ChestAnimation Build(Node parent)
    {
        var node = new Node("Chest", parent);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var chest = node.AddComponent<ChestAnimation>();
        chest.body = Part(node, "Body", new Vector2(0, 35), new Vector2(200, 130));
        chest.lid = Part(node, "Lid", new Vector2(0, -50), new Vector2(200, 90));
        chest.Rebuild();
        return chest;
    }

    private static Image Part(Node parent, string name, Vector2 at, Vector2 size)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), at, size);
        var img = n.AddComponent<Image>();
        img.raycastTarget = false;
        return img;
    }
}
