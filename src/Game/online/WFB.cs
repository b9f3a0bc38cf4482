using Tessaril.Engine.Core;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>
/// Social sign-in. This build has no social service: a login reports failure at once, unless a --developer run has
/// the setting "developerFakeSignIn", which signs in as "dev-" followed by the device id.
/// </summary>
public static class WFB
{
    public static string FbId { get => S.FbId; set => S.FbId = value; }

    public static bool IsLoggedIn { get => S.IsLoggedIn; set => S.IsLoggedIn = value; }

    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    /// <summary>Result of a login: true = logged in, false = cancelled, failed or not available.</summary>
    public static event Action<bool>? OnFbLoggedIn { add => S.OnFbLoggedIn += value; remove => S.OnFbLoggedIn -= value; }

    public static event Action? OnFbLogOut { add => S.OnFbLogOut += value; remove => S.OnFbLogOut -= value; }

    /// <summary>Whether this build can sign in at all.</summary>
    public static bool IsAvailable => HostServices.Developer && HostServices.Settings.developerFakeSignIn;

    public static void FbInit()
    {
        // The made-up account has no session that outlives the run.
        if (!IsInitialized) IsLoggedIn = false;
        IsInitialized = true;
    }

    public static readonly string[] Permissions = ["public_profile", "email"];

    public static void FbLogin()
    {
        var facade = ServicesFacade.Current;
        if (facade != null) facade.isFbProcess = true;
        if (IsAvailable)
        {
            FbId = "dev-" + HostServices.DeviceId;
            IsLoggedIn = true;
            RkDebug.Log(FbId);
            S.OnFbLoggedIn?.Invoke(true);
        }
        else
        {
            Log.Info("sign-in: no social sign-in service in this build");
            S.OnFbLoggedIn?.Invoke(false);
            RkDebug.Log("User cancelled login");
        }
        facade?.OnProcessedFb();
    }

    public static void FbLogOut()
    {
        IsLoggedIn = false;
        S.OnFbLogOut?.Invoke();
    }

    /// <summary>Forgets the state of an earlier game in this process (a new host in tests).</summary>
    internal static void Reset()
    {
        FbId = "";
        IsLoggedIn = false;
        IsInitialized = false;
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public string FbId = "";
        public bool IsLoggedIn;
        public bool IsInitialized;
        public Action<bool>? OnFbLoggedIn;
        public Action? OnFbLogOut;
    }

    private static RunFields S => RunState.Get<RunFields>();
}
