using System.Collections;
using System.Globalization;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Rewards;

/// <summary>
/// The star chest on the map: "stars/target", a flag and a pulse every 6 s while full (while the player
/// is about), and a tap on the full chest opens the chest's window. It waits for the chest to start
/// before it shows anything.
/// </summary>
public sealed class StarChestGUIController : Component
{
    public RectTransform? chest;
    public Image? actionFlagImage;
    public Text? chestStarsText;
    public NodeTemplate? starChestPUPrefab;
    public TweenSeq? zoomSequence;
    private StarChestController? _listened;

    public BubblesGuiController? MGui => BubblesGuiController.Instance;
    public DadorudIdavud? MPlayer => DadorudIdavud.Instance;
    public StarChestController? ChestController => StarChestController.Instance;

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        do yield return null;
        while (ChestController is not { Started: true });
        var c = ChestController!;
        Refresh(c.StarsInChest, c.targetStarsCount);
        c.LoadStarsEvent += Refresh;
        c.ChangeStarsEvent += Refresh;
        _listened = c;
        StartCoroutine(Pulse());
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            // The pulse is an idle call to tap: none while nothing is touched.
            if (ChestController?.TargetAchieved == true && !Host.MotionSettled)
            {
                Zoom(null);
                yield return new WaitForSeconds(5f);
                yield return new WaitForSeconds(1f);
            }
            else yield return new WaitForSeconds(1f);
        }
    }

    protected override void OnDestroy()
    {
        zoomSequence?.Break();
        SimpleTween.Cancel(Node, false);
        if (_listened != null && _listened.IsAlive)
        {
            _listened.LoadStarsEvent -= Refresh;
            _listened.ChangeStarsEvent -= Refresh;
        }
    }

    public void Refresh(int stars, int target)
    {
        if (chestStarsText != null)
            chestStarsText.text = Math.Min(stars, target).ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        if (actionFlagImage != null) actionFlagImage.enabled = stars >= target;
    }

    /// <summary>One pulse: up to 1.2 and back, twice.</summary>
    public void Zoom(Action? completeCallBack)
    {
        zoomSequence?.Break();
        var seq = new TweenSeq();
        for (int i = 0; i < 2; i++)
        {
            seq.Add(next => Scale(1f, 1.2f, 0.07f, next));
            seq.Add(next => Scale(1.2f, 1f, 0.09f, next));
        }
        seq.Add(next =>
        {
            completeCallBack?.Invoke();
            next();
        });
        zoomSequence = seq;
        seq.Start();
    }

    private void Scale(float from, float to, float seconds, Action next) =>
        SimpleTween.Value(Node, from, to, seconds).SetOnUpdate((float v) =>
        {
            if (chest != null && chest.IsAlive) chest.Node.LocalScale = new Vector2(v, v);
        }).AddCompleteCallBack(next);

    public void Chest_Click()
    {
        if (ChestController?.TargetAchieved != true) return;
        MGui?.ShowPopUp(starChestPUPrefab);
    }

    public void PlayAnim() { }
}
