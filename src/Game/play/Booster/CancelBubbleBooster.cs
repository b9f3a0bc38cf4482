/*
 * Builds a Cancel button, hidden under the given canvas, whose click ends the active booster and
 * clears the shooter's multi-fire flag.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;

namespace Tessaril.Game.Play;

/// <summary>The button that takes the chosen booster back out of the shooter.</summary>
public sealed class CancelBubbleBooster : Component
{
    public void _OnclickCancel()
    {
        // While a tutorial step is open the click does nothing, so the booster stays chosen.
        if (TutorialGui.IsStepOpen) return;
        FooterGUIController.Instance?.SetRevealBottomUI();
        BoosterFunc.ActiveBooster?.DeActivateBooster();
        BubblesShooter.IsBoosterFireMulti = false;
    }

    public static CancelBubbleBooster Build(Node canvas)
    {
        var n = new Node("CancelBooster", canvas);
        n.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), new Vector2(110, 1090), new Vector2(170, 70));
        n.AddComponent<Image>().spriteName = CommonArt.ButtonPill;
        var cancel = n.AddComponent<CancelBubbleBooster>();
        n.AddComponent<Button>().onClick += cancel._OnclickCancel;
        HeaderGUIController.Label(n, "Label", new Vector2(0.5f, 0.5f), 28).text = "Cancel";
        // Starts inactive; the returned component gives the caller the handle to show it.
        n.SetActive(false);
        return cancel;
    }
}
