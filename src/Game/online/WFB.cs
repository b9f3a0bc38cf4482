/// <summary>Social sign-in. The desktop build has no sign-in service: initialising only marks it active.</summary>
public static class WFB
{
    public static bool IsInitialized { get; private set; }

    public static void FbInit() => IsInitialized = true;
}
