using Quorrel.Engine;
using Quorrel.Game.Common;
using Quorrel.Game.Core;
using Quorrel.Game.Effects;

namespace Quorrel.Game.Screens;

/// <summary>
/// Opens and closes the game screen's popups by type, keeps how many are open and switches the one shared
/// dimming image. The count is what blocks play: the swipe reader and the screen ignore touches while it is above 0.
/// A popup counts once while it is shown: asking to show one that is already showing only brings it to the top
/// (and switches the dimming), so closing every visible popup always brings the count back to 0.
/// </summary>
public sealed class PopUpController : SingletonComponent<PopUpController>, IOpenPopups
{
    public Transform? Root;
    public Image? fadeImg;
    public BaseEffect? shopPopup;
    public BaseEffect? menuPopupIOS;
    public BaseEffect? menuPopupAndroid;
    public BaseEffect? losePopup;
    public BaseEffect? continuePopup;
    public BaseEffect? statisticPopup;
    public BaseEffect? confirmExit;

    private int _countPopup;
    // Views whose animated hide has not finished yet.
    private readonly List<BaseEffect> _hiding = new();
    // Views shown over the dimming; closing one of them keeps it while another of them stays open.
    private readonly List<BaseEffect> _dimmedFor = new();

    public BaseEffect? currentPopup { get; private set; }

    public int countPopup
    {
        get => _countPopup;
        set => _countPopup = Math.Max(value, 0);
    }

    int IOpenPopups.openCount => _countPopup;

    protected override void Awake()
    {
        base.Awake();
        scene.SetService<IOpenPopups>(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(scene.GetService<IOpenPopups>(), this)) scene.SetService<IOpenPopups>(NoPopups.Instance);
    }

    internal BaseEffect? GetPopup(PopupType type) => type switch
    {
        PopupType.Shop => shopPopup,
        PopupType.MenuIngameIOS => menuPopupIOS,
        PopupType.MenuIngameAndroid => menuPopupAndroid,
        PopupType.Lose => losePopup,
        PopupType.Continue => continuePopup,
        PopupType.Statistic => statisticPopup,
        PopupType.ConfirmExit => confirmExit,
        _ => null,
    };

    /// <summary>The popup of this type shows and is not on its way out.</summary>
    public bool IsOpen(PopupType type) => GetPopup(type) is { } view && IsAlive(view) && view.gameObject.activeSelf && !_hiding.Contains(view);

    public void ShowPopup(PopupType type, bool isShowFadeBg, bool dontChangeFade)
    {
        var view = GetPopup(type);
        // An unlisted type, or a popup the scene does not have, selects nothing and changes nothing.
        if (!IsAlive(view)) return;
        currentPopup = view;
        var go = view!.gameObject;
        go.transform.SetAsLastSibling();
        bool hiding = _hiding.Remove(view);
        bool countsAlready = go.activeSelf && !hiding;
        // Still playing its hide (and already uncounted): start over, so the pending switch-off cannot
        // take away a popup that is counted open again.
        if (go.activeSelf && hiding) go.SetActive(false);
        if (!go.activeSelf) go.SetActive(true);
        if (!dontChangeFade)
        {
            _dimmedFor.Remove(view);
            if (isShowFadeBg) _dimmedFor.Add(view);
            SetFade(isShowFadeBg);
            if (isShowFadeBg) PlaceFadeBelowTopDimmed();
        }
        if (!countsAlready) countPopup++;
    }

    public void HidePopup(PopupType type, bool isHideFadeBg, bool dontChangeFade, bool immediate)
    {
        var view = GetPopup(type);
        if (!IsAlive(view)) return;
        if (immediate)
        {
            _hiding.Remove(view!);
            view!.gameObject.SetActive(false);
            if (!dontChangeFade) SetFadeAfterHiding(view, isHideFadeBg);
            RefreshTutorial();
        }
        else
        {
            var v = view!;
            if (!_hiding.Contains(v)) _hiding.Add(v);
            v.HideEffect(done =>
            {
                _hiding.Remove(v);
                if (done && !dontChangeFade) SetFadeAfterHiding(v, isHideFadeBg);
                RefreshTutorial();
            });
        }
        countPopup--;
    }

    public void HideCurrentPopup(bool isHideFadeBg, bool dontChangeFade, bool immediate)
    {
        var view = currentPopup;
        if (view is null) return;
        if (immediate)
        {
            _hiding.Remove(view);
            if (IsAlive(view)) view.gameObject.SetActive(false);
            if (!dontChangeFade) SetFadeAfterHiding(view, isHideFadeBg);
        }
        else if (IsAlive(view))
        {
            if (!_hiding.Contains(view)) _hiding.Add(view);
            view.HideEffect(_ =>
            {
                _hiding.Remove(view);
                if (!dontChangeFade) SetFadeAfterHiding(view, isHideFadeBg);
            });
        }
        currentPopup = null;
        RefreshTutorial();
        countPopup--;
    }

    // A popup closed over another one that was shown dimmed (the exit confirmation over the menu or the lose
    // popup) leaves that one its dimming.
    private void SetFadeAfterHiding(BaseEffect hidden, bool isHideFadeBg)
    {
        _dimmedFor.Remove(hidden);
        bool keep = false;
        foreach (var v in _dimmedFor)
            if (IsAlive(v) && v.gameObject.activeSelf && !_hiding.Contains(v)) keep = true;
        SetFade(!isHideFadeBg || keep);
        if (keep) PlaceFadeBelowTopDimmed();
    }

    // The dimming lies just under the topmost popup shown over it, so a popup opened over another one
    // (the exit confirmation over the menu or the lose popup) dims the one beneath and takes its taps.
    private void PlaceFadeBelowTopDimmed()
    {
        if (fadeImg is null) return;
        var fade = fadeImg.transform;
        Transform? top = null;
        foreach (var v in _dimmedFor)
        {
            if (!IsAlive(v) || !v.gameObject.activeSelf || _hiding.Contains(v)) continue;
            var t = v.transform;
            if (t.parent != fade.parent) continue;
            if (top is null || t.GetSiblingIndex() > top.GetSiblingIndex()) top = t;
        }
        if (top is null) return;
        int below = top.GetSiblingIndex();
        if (fade.GetSiblingIndex() < below) below--;
        fade.SetSiblingIndex(below);
    }

    private void SetFade(bool on)
    {
        if (fadeImg is not null) fadeImg.enabled = on;
    }

    private void RefreshTutorial()
    {
        if (scene.GetService<UIController>() is not { } ui) return;
        if (ui.Tutorial is { } hint) hint.SetActive(ui.currentRow == -1);
    }

    private sealed class NoPopups : IOpenPopups
    {
        public static readonly NoPopups Instance = new();
        public int openCount => 0;
    }
}
