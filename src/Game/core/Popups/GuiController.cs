/*
 * Turns templates into windows and follows them from opening to closing. ShowPopUp makes the
 * window with CreateWindow, binds OpenHandler and CloseHandler to it and only then shows it; the
 * handlers keep PopupsList in step and destroy the node at the end. Message boxes take the same
 * route through CreateMessage, which also picks the callback to run from the answer the box stored
 * before closing. ShowPopupWithAction goes past the handlers and the list. ShowSelfClosingMessage
 * finds a manager and asks it for such a box.
 */
using System.Collections;
using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;

namespace Tessaril.Game.Core;

/// <summary>
/// None is the default value, so a box that closes without a button press matches no callback.
/// </summary>
public enum MessageAnswer { None = 0, Yes = 1, Cancel = 2, No = 3 }

/// <summary>
/// The scene's popup manager: makes windows from templates under its own node, keeps the windows opened
/// through it in <see cref="PopupsList"/> until they close, and builds message boxes.
/// </summary>
public class GuiController : Component
{
    public NodeTemplate? MessageWindowPrefab;
    /// <summary>
    /// A window enters when its open handler runs, not when it is made, and leaves when its close
    /// handler runs.
    /// </summary>
    public List<PopUpsController>? PopupsList;
    /// <summary>
    /// SetControlActivity records its last value here; CreateWindow does not read it, so windows
    /// made later are not held back by it.
    /// </summary>
    public bool IsActive = true;

    /// <summary>
    /// Can be true while a window from ShowPopupWithAction is on screen, since those are not
    /// listed.
    /// </summary>
    public bool HasNoPopUp => PopupsList == null || PopupsList.Count == 0;

    protected override void Awake() => PopupsList ??= new List<PopUpsController>();

    protected override void Start() => PopupsList ??= new List<PopUpsController>();

    // ---- windows ----

    public PopUpsController? ShowPopUp(NodeTemplate? template) => ShowPopUp(template, null, null);

    /// <summary>
    /// Gives null when no window could be made; neither callback runs then.
    /// </summary>
    public PopUpsController? ShowPopUp(NodeTemplate? template, Action? openCallBack, Action? closeCallBack)
    {
        var window = CreateWindow(template, Node);
        if (window == null) return null;
        window.PopUpInit(w => OpenHandler(w, openCallBack), w => CloseHandler(w, closeCallBack));
        window.ShowWindow();
        return window;
    }

    /// <summary>Shows a window that is not kept in the list; the close action runs after it has closed.</summary>
    public PopUpsController? ShowPopupWithAction(NodeTemplate? template, Action? open, Action? close)
    {
        var window = CreateWindow(template, Node);
        if (window == null) return null;
        // PopupInit, unlike PopUpInit above, gets the bare actions: OpenHandler and CloseHandler
        // take no part, so this class neither destroys the node on close nor catches what the
        // actions throw.
        window.PopupInit(open, close);
        window.ShowWindow();
        return window;
    }

    /// <summary>Makes the window under the parent, placed where it starts, without input until it opens.</summary>
    public static PopUpsController? CreateWindow(NodeTemplate? template, Node parent)
    {
        if (template == null)
        {
            Log.Warning("popups: a window without a template; nothing opens");
            return null;
        }
        Node node;
        try { node = template.Instantiate(parent); }
        catch (Exception e)
        {
            Log.Exception(e, $"window template '{template.name}'");
            return null;
        }
        // The window must sit under the manager, or SetControlActivity, which works on the
        // manager's node, would miss it.
        if (node.Parent != parent) node.SetParent(parent);
        var window = node.GetComponent<PopUpsController>();
        if (window == null)
        {
            Log.Error($"window template '{template.name}' makes no window");
            // Without this the useless node would stay under the parent.
            Node.Destroy(node);
            return null;
        }
        // Must come before the window is shown, because a move transition starts from the panel's
        // current position. With MiddleTopOut, a window top at 0 and a panel 400 high, the panel
        // starts at y = 0 - 400 / 2 = -200.
        window.GetComponent<GuiFader_v2>()?.PlaceAtInstantiatePosition();
        window.SetControlActivity(false);
        return window;
    }

    private void OpenHandler(PopUpsController window, Action? callback)
    {
        PopupsList ??= new List<PopUpsController>();
        // A window that reports opening twice is listed once; CloseHandler removes a single entry,
        // so a duplicate would keep HasNoPopUp false.
        if (!PopupsList.Contains(window)) PopupsList.Add(window);
        Run(callback, "open callback");
    }

    /// <summary>
    /// The callback runs last, so it already finds the window off the list and may open the next
    /// one.
    /// </summary>
    private void CloseHandler(PopUpsController window, Action? callback)
    {
        PopupsList?.Remove(window);
        Node.Destroy(window.Node);
        Run(callback, "close callback");
    }

    /// <summary>
    /// Logs an exception instead of passing it on, so a failing callback cannot break off the
    /// opening or closing around it.
    /// </summary>
    private static void Run(Action? a, string what)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    /// <summary>Every button and toggle under the manager becomes usable or not.</summary>
    public void SetControlActivity(bool activity)
    {
        IsActive = activity;
        UiTree.SetInteractable(Node, activity);
    }

    // ---- message boxes ----

    public WarningMessController? ShowMessageWithCloseButton(string caption, string message, Action? cancel) =>
        CreateMessage(MessageWindowPrefab, caption, message, null, cancel, null);

    /// <summary>
    /// A null callback hides its button: with cancel null here, the box has no button at all.
    /// </summary>
    public WarningMessController? ShowMessageWithCloseButton(NodeTemplate? template, string caption, string message, Action? cancel) =>
        CreateMessage(template, caption, message, null, cancel, null);

    public WarningMessController? ShowMessageWithYesCloseButton(string caption, string message, Action? yes, Action? cancel) =>
        CreateMessage(MessageWindowPrefab, caption, message, yes, cancel, null);

    public WarningMessController? ShowMessageWithYesCloseButton(NodeTemplate? template, string caption, string message, Action? yes, Action? cancel) =>
        CreateMessage(template, caption, message, yes, cancel, null);

    public WarningMessController? ShowMessageWithYesNoButton(string caption, string message, Action? yes, Action? no) =>
        CreateMessage(MessageWindowPrefab, caption, message, yes, null, no);

    public WarningMessController? ShowMessageWithYesNoButton(NodeTemplate? template, string caption, string message, Action? yes, Action? no) =>
        CreateMessage(template, caption, message, yes, null, no);

    public WarningMessController? ShowMessageWithYesNoCloseButton(string caption, string message, Action? yes, Action? cancel, Action? no) =>
        CreateMessage(MessageWindowPrefab, caption, message, yes, cancel, no);

    public WarningMessController? ShowMessageWithYesNoCloseButton(NodeTemplate? template, string caption, string message, Action? yes, Action? cancel, Action? no) =>
        CreateMessage(template, caption, message, yes, cancel, no);

    /// <summary>A box without buttons that closes itself after the time shown; the completion runs first.</summary>
    public WarningMessController? ShowMessage(string caption, string message, float showTime, Action? completeCallBack) =>
        ShowMessage(MessageWindowPrefab, caption, message, showTime, completeCallBack);

    public WarningMessController? ShowMessage(NodeTemplate? template, string caption, string message, float showTime, Action? completeCallBack)
    {
        var box = CreateMessage(template, caption, message, null, null, null);
        if (box == null) return null;
        box.StartCoroutine(SelfClose(box, showTime, completeCallBack));
        return box;
    }

    /// <summary>
    /// Counts down by frame time: 0.04 s at 0.016 s a frame goes to 0.024, 0.008, -0.008 and ends
    /// after three frames. Zero or less completes without waiting a frame.
    /// </summary>
    private static IEnumerator SelfClose(WarningMessController box, float showTime, Action? complete)
    {
        // A time that is not a number counts as none.
        float left = float.IsNaN(showTime) ? 0f : showTime;
        while (left > 0f && box.IsAlive)
        {
            yield return null;
            left -= Time.deltaTime;
        }
        Run(complete, "message completion");
        // The completion may have closed the box itself, so it is checked again.
        if (box.IsAlive) box.CloseWindow(true);
    }

    private WarningMessController? CreateMessage(NodeTemplate? template, string caption, string message, Action? yes, Action? cancel, Action? no)
    {
        var window = CreateWindow(template, Node);
        if (window == null) return null;
        if (window is not WarningMessController box)
        {
            Log.Error($"window template '{template!.name}' makes no message box");
            Node.Destroy(window.Node);
            return null;
        }
        box.PopUpInit(w => OpenHandler(w, null), w =>
        {
            // Runs with no callback of its own, so the box is off the list and destroyed before
            // the answer's action starts; that action can show another box.
            CloseHandler(w, null);
            var answer = box.Answer switch
            {
                MessageAnswer.Yes => yes,
                MessageAnswer.Cancel => cancel,
                MessageAnswer.No => no,
                _ => null,
            };
            Run(answer, "message answer");
        });
        box.Caption = caption;
        box.Message = message;
        // Only answers with a callback get a button, set before the box is shown.
        box.ShowButtons(yes != null, cancel != null, no != null);
        box.ShowWindow();
        return box;
    }
}

/// <summary>A message box: caption, message and up to three answers.</summary>
public class WarningMessController : PopUpsController
{
    public Text? caption;
    public Text? message;
    public Button? yesButton;
    public Button? noButton;
    public Button? cancelButton;

    /// <summary>
    /// Read by the close handler from CreateMessage, so it has to be set before the box closes.
    /// </summary>
    public MessageAnswer Answer;

    /// <summary>
    /// Without a text part it reads as empty and ignores what is set; null is stored as an empty
    /// text.
    /// </summary>
    public string Caption
    {
        get => caption?.text ?? "";
        set { if (caption != null) caption.text = value ?? ""; }
    }

    public string Message
    {
        get => message?.text ?? "";
        set { if (message != null) message.text = value ?? ""; }
    }

    /// <summary>Binds the three buttons to their answers.</summary>
    public void BindButtons()
    {
        // Handlers are added, not replaced, so a second call would bind each button twice.
        if (yesButton != null) yesButton.onClick += () => OnAnswer(MessageAnswer.Yes);
        if (noButton != null) noButton.onClick += () => OnAnswer(MessageAnswer.No);
        if (cancelButton != null) cancelButton.onClick += () => OnAnswer(MessageAnswer.Cancel);
    }

    internal void ShowButtons(bool yes, bool cancel, bool no)
    {
        yesButton?.Node.SetActive(yes);
        cancelButton?.Node.SetActive(cancel);
        noButton?.Node.SetActive(no);
    }

    /// <summary>A button press: the answer, then the close with its sound, removing the medium-rectangle ad.</summary>
    public void OnAnswer(MessageAnswer answer)
    {
        // Once the box is closing, further presses are ignored and the first answer stands.
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        Answer = answer;
        CloseWindow(true, true);
    }
}

/// <summary>Shows a short message box with a yes button that does nothing.</summary>
public class ShowSelfClosingMessage : Component
{
    /// <summary>
    /// Shared by all components of this type through the run's state, so it can outlive the
    /// manager's scene and is tested before use.
    /// </summary>
    private static GuiController? gui { get => S.gui; set => S.gui = value; }

    public NodeTemplate? messagePrefab;
    public string caption = "Succesfull!!!";
    public string message = "Product received successfull.";
    public float showTime = 3;

    public void ShowMesssage()
    {
        // Looks in the component's own scene first, then through SceneLookup; when neither has a
        // manager, nothing is shown.
        if (!LiveObject.IsLive(gui)) gui = Node.Scene?.FindObjectOfType<GuiController>() ?? SceneLookup.Find<GuiController>();
        if (gui == null) return;
        // The empty action is what makes the yes button appear, as null would hide it; the null
        // cancel hides the close button.
        if (messagePrefab != null) gui.ShowMessageWithYesCloseButton(messagePrefab, caption, message, () => { }, null);
        else gui.ShowMessageWithYesCloseButton(caption, message, () => { }, null);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public GuiController? gui;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
