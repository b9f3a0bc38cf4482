namespace Vantor;

/// <summary>The level scene's manager object: switches the win celebration on, and off on a skip.</summary>
public sealed class UImanagerSceneBubble : Singleton<UImanagerSceneBubble>
{
    public Node? loadingPanel;
    public Node? objEffYouWin, objEffYouWin2;

    protected override void OnEnable() => GameBoard.OnSkipWinAction += OnSkipWin;

    protected override void OnDisable() => GameBoard.OnSkipWinAction -= OnSkipWin;

    /// <summary>The win show starts: both celebration objects show, unless the device is weak.</summary>
    public void OnShowEffWin()
    {
        if (CheckWeakDevice.IsDeviceWeak) return;
        objEffYouWin?.SetActive(true);
        objEffYouWin2?.SetActive(true);
    }

    /// <summary>The win show was skipped: both celebration objects hide.</summary>
    public void OnSkipWin()
    {
        objEffYouWin?.SetActive(false);
        objEffYouWin2?.SetActive(false);
    }
}
