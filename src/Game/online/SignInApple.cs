using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>
/// The second sign-in wrapper. The desktop has no such sign-in service, so there is never a manager: a sign-in reports
/// failure at once and the stored account is left as it is.
/// </summary>
public sealed class SignInApple : Component
{
    public static SignInApple? instance { get => S.instance; set => S.instance = value; }

    public string appleId = "";

    /// <summary>The platform's sign-in manager; none on this platform.</summary>
    public object? _appleAuthManager;

    public static event Action<bool>? OnLoggedIn { add => S.OnLoggedIn += value; remove => S.OnLoggedIn -= value; }

    public string AppleID => appleId;

    protected override void Awake() => instance = this;

    protected override void Start() => Initalize();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Initalize()
    {
        if (_appleAuthManager == null) return;
        if (WFB.IsLoggedIn) return;
        string stored = DadorudIdavud.Instance?.IdSocial ?? "";
        RkDebug.Log("=============> ID USER: " + stored);
        if (stored.Length > 0) CheckCredentialStatusForUserId(stored);
    }

    public void CheckCredentialStatusForUserId(string appleUserId)
    {
        if (_appleAuthManager == null) return;
    }

    public void SignIn()
    {
        if (_appleAuthManager == null)
        {
            RkDebug.Log("=======> APPLE AUTH NULL");
            S.OnLoggedIn?.Invoke(false);
            return;
        }
        AttemptQuickLogin();
    }

    /// <summary>Without a manager (or with a credential of another kind) the attempt fails, so a waiting popup is never stuck.</summary>
    public void AttemptQuickLogin()
    {
        if (_appleAuthManager == null) S.OnLoggedIn?.Invoke(false);
        else SignInWithApple();
    }

    public void SignInWithApple()
    {
        RkDebug.Log("Sign in with Apple failed: no sign-in service");
        S.OnLoggedIn?.Invoke(false);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public SignInApple? instance;
        public Action<bool>? OnLoggedIn;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The component-free form of the second sign-in wrapper; as there, no manager exists on this platform.</summary>
public static class WApple
{
    public static string AppleId { get => S.AppleId; set => S.AppleId = value; }

    public static object? AppleAuthManager { get => S.AppleAuthManager; set => S.AppleAuthManager = value; }

    public static event Action<bool>? OnLoggedIn { add => S.OnLoggedIn += value; remove => S.OnLoggedIn -= value; }

    public static void Init()
    {
        if (AppleAuthManager == null) return;
    }

    public static void OnLogOut() { }

    public static void SignIn()
    {
        if (AppleAuthManager != null) return;
        RkDebug.Log("=======> APPLEAUTH NULL");
        S.OnLoggedIn?.Invoke(false);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public string AppleId = "";
        public object? AppleAuthManager;
        public Action<bool>? OnLoggedIn;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
