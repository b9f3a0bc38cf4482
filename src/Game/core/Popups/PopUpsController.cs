using Tessaril.Engine.Audio;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;

namespace Tessaril.Game.Core;

/// <summary>A layout override applied to a rectangle when its window opens.</summary>
public class PopupModify
{
    public RectTransform? rect;

    /// <summary>Its x and y become the anchored position.</summary>
    public Vector3 pos;

    /// <summary>The local scale becomes (x, y).</summary>
    public Vector2 scale = Vector2.One;

    public void OnChange()
    {
        if (rect == null || !rect.IsAlive) return;
        rect.anchoredPosition = new Vector2(pos.X, pos.Y);
        rect.Node.LocalScale = new Vector2(scale.X, scale.Y);
    }
}

/// <summary>
/// A modal window: made from a template under the scene's popup manager, shown with its transition and
/// sound, closed from its own buttons and then destroyed. Input is off while it opens and closes.
/// </summary>
public class PopUpsController : Component, IWindowOnScreen
{
    /// <summary>Delay of the open and close sounds after the transition starts.</summary>
    public const float SoundDelay = 0.2f;

    public string description = "";
    public bool IsVisible;
    public bool IsAutoActiveActivity = true;

    /// <summary>Raised with the window at the end of the open transition.</summary>
    public Action<PopUpsController>? OpenEvent;

    /// <summary>Raised with the window at the end of the close transition.</summary>
    public Action<PopUpsController>? CloseEvent;

    public Action? OpenAction;
    public Action? CloseAction;

    public bool isHaveSpecialModify;
    public CanvasGroup? canvasGroup;
    public AudioClip? openClip;
    public AudioClip? closeClip;
    public bool playOpen = true;
    public bool playClose = true;
    public PopupModify popupModify = new();
    public List<PopupModify> lstSpecialModify = new();

    public bool close;
    public bool open;

    private GuiFader_v2? _fader;

    protected GuiFader_v2? Fader => _fader is { IsAlive: true } ? _fader : _fader = GetComponent<GuiFader_v2>();

    // ---- showing and closing ----

    public void ShowWindow() => ShowWindow(playOpen);

    public void ShowWindow(bool playSound)
    {
        if (open) return;
        open = true;
        BubblesGuiController.CountPopupOpening++;
        if (!MrecMayShow())
        {
            popupModify?.OnChange();
            if (isHaveSpecialModify)
                foreach (var m in lstSpecialModify) m?.OnChange();
        }
        SafeRun(RefreshWindow, "RefreshWindow");
        // The window has shown the ad boxes it carries: it opens clear of them.
        AdBoxClearance.Of(this)?.Fit();
        playOpen = playSound;
        if (playSound) PlaySound(openClip, opening: true);
        var fader = Fader;
        if (fader == null) OnOpened();
        else fader.FadeIn(0f, OnOpened);
    }

    private void OnOpened()
    {
        if (!IsAlive) return;
        SetControlActivity(IsAutoActiveActivity);
        IsVisible = true;
        Raise(OpenEvent, "open");
    }

    public void CloseWindow(bool turnOffMrec) => CloseWindow(playClose, turnOffMrec);

    public void CloseWindow(bool playSound, bool turnOffMrec)
    {
        if (close) return;
        close = true;
        BubblesGuiController.CountPopupOpening = Math.Max(0, BubblesGuiController.CountPopupOpening - 1);
        if (turnOffMrec) AdSide.Current.DestroyMrec();
        RkDebug.Log("close window");
        // A window closed while it still opens finishes opening first, so its open handlers run once.
        Fader?.FinishRunning();
        SetControlActivity(false);
        playClose = playSound;
        if (playSound) PlaySound(closeClip, opening: false);
        var fader = Fader;
        if (fader == null) OnClosed();
        else fader.FadeOut(0f, OnClosed);
    }

    /// <summary>Closes the window once with no transition and no sound: it is gone before the next frame.</summary>
    public void CloseWindowAtOnce(bool turnOffMrec)
    {
        if (close) return;
        close = true;
        BubblesGuiController.CountPopupOpening = Math.Max(0, BubblesGuiController.CountPopupOpening - 1);
        if (turnOffMrec) AdSide.Current.DestroyMrec();
        Fader?.FinishRunning();
        SetControlActivity(false);
        Node.SetActive(false);
        OnClosed();
    }

    private void OnClosed()
    {
        if (!IsAlive) return;
        IsVisible = false;
        Raise(CloseEvent, "close");
        if (CloseAction != null) SafeRun(CloseAction, "close action");
        Node.Destroy(Node);
    }

    /// <summary>A medium-rectangle ad may show over a window of the level scene: the layout is left alone then.</summary>
    private static bool MrecMayShow() => AdSide.Current.MrecAllowed && LiveObject.IsLive(BoardLevel.Controller);

    /// <summary>The sound manager.</summary>
    public static SoundMaster? Sound => SoundMaster.Instance;

    /// <summary>The window's own clip, or the manager's window sound, a moment after the transition starts.</summary>
    private static void PlaySound(AudioClip? clip, bool opening)
    {
        var sound = Sound;
        if (sound == null) return;
        if (clip != null) sound.PlayClip(SoundDelay, clip);
        else if (opening) sound.SoundPlayOpenWindow(SoundDelay);
        else sound.SoundPlayCloseWindow(SoundDelay);
    }

    // ---- handlers ----

    public void PopUpInit(Action<PopUpsController>? openDel, Action<PopUpsController>? closeDel)
    {
        if (openDel != null) OpenEvent += openDel;
        if (closeDel != null) CloseEvent += closeDel;
    }

    public void PopupInit(Action? open, Action? close)
    {
        if (open != null) OpenAction = open;
        if (close != null) CloseAction = close;
    }

    public void ClearEvent() => CloseEvent = null;

    // ---- windows that stay in their scene ----

    public virtual void Open()
    {
        close = false;
        open = true;
        Node.SetActive(true);
        AdBoxClearance.Of(this)?.Fit();
    }

    public virtual void Close()
    {
        close = true;
        open = false;
        Node.SetActive(false);
    }

    public virtual void RefreshWindow() => IsAutoActiveActivity = true;

    /// <summary>Whether the window is open: opening or open, and not closing.</summary>
    public bool IsOpened() => open && !close;

    /// <summary>Shown and not yet gone: opening, open or still closing.</summary>
    public bool IsOnScreen => open && Node.ActiveInHierarchy && !(close && !IsVisible);

    public void SetControlActivity(bool activity)
    {
        if (canvasGroup != null && canvasGroup.IsAlive) canvasGroup.blocksRaycasts = activity;
    }

    protected override void OnDestroy() => SimpleTween.ForceCancel(Node);

    private void Raise(Action<PopUpsController>? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<PopUpsController>)d)(this); }
            catch (Exception e) { Log.Exception(e, $"{what} handler of window '{Node.Name}'"); }
        }
    }

    private void SafeRun(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"{what} of window '{Node.Name}'"); }
    }
}
