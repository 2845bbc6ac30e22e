using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Core;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Screens;

// The popup side of the game screen: lose, continue with its countdown, menu, exit confirmation, start-screen buttons.
public sealed partial class UIController
{
    private int _countdownShown = -1;

    private PopUpController? popups => scene.GetService<PopUpController>();

    private static void HideCurrentIfOpen(PopUpController pc)
    {
        if (pc.currentPopup is { } current && IsAlive(current) && current.gameObject.activeSelf)
            pc.HideCurrentPopup(false, true, false);
    }

    public void OnShowLosePopUp()
    {
        ScoreText?.gameObject.SetActive(false);
        if (popups is { } pc)
        {
            HideCurrentIfOpen(pc);
            pc.ShowPopup(PopupType.Lose, true, false);
        }
        int best = StoredBest;
        bool newBest = _score > best;
        if (textScoreTitle is not null) textScoreTitle.text = newBest ? "High Score!" : "Score";
        if (iconScore is not null) iconScore.sprite = newBest ? sprIconHighScore : sprIconScore;
        if (textScore is not null) textScore.text = NumberText(_score);
        if (textHighScore is not null)
            textHighScore.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "High Score: {0}", Math.Max(_score, best));
    }

    public void OnHideLosePopup(Action<bool>? callback)
    {
        popups?.HidePopup(PopupType.Lose, true, false, true);
        callback?.Invoke(true);
    }

    public void OnShowContinuePopUp(Action<bool> callback)
    {
        ScoreText?.gameObject.SetActive(false);
        if (imageFill is not null) imageFill.fillAmount = 1f;
        if (popups is { } pc)
        {
            HideCurrentIfOpen(pc);
            pc.ShowPopup(PopupType.Continue, true, false);
        }
        continueCallback = callback;
        StopCountdown();
        coWaitForHideContinuePopup = StartCoroutine(WaitForHideContinuePopup());
    }

    private IEnumerator WaitForHideContinuePopup()
    {
        float start = time.time;
        _countdownShown = -1;
        while (true)
        {
            float passed = time.time - start;
            if (passed >= ContinueSeconds)
            {
                coWaitForHideContinuePopup = null;
                OnHideContinuePopUp();
                yield break;
            }
            float left = start + ContinueSeconds - time.time;
            ShowCountdown(MathF.Max(left, 0f));
            yield return null;
        }
    }

    // "N0": the seconds left rounded to the nearest whole number; the label changes only when that number does.
    private void ShowCountdown(float left)
    {
        int whole = (int)Math.Round(left, MidpointRounding.AwayFromZero);
        if (whole != _countdownShown && countTime is not null)
        {
            _countdownShown = whole;
            countTime.text = NumberText(whole);
        }
        if (imageFill is not null) imageFill.fillAmount = left / ContinueSeconds;
    }

    private void StopCountdown()
    {
        if (coWaitForHideContinuePopup is null) return;
        coWaitForHideContinuePopup.Stop();
        coWaitForHideContinuePopup = null;
    }

    /// <summary>The countdown ran out.</summary>
    public void OnHideContinuePopUp()
    {
        popups?.HidePopup(PopupType.Continue, true, false, true);
        OnShowLosePopUp();
    }

    public void OnClickContinueGame()
    {
        if (!canClickContinue) return;
        canClickContinue = false;
        Reward(true);
    }

    public void OnClickReplayGame() => Reward(false);

    /// <summary>The player's answer to the continue offer.</summary>
    public void Reward(bool reward)
    {
        StopCountdown();
        continueCallback?.Invoke(reward);
        popups?.HidePopup(PopupType.Continue, true, false, true);
        if (!reward) OnShowLosePopUp();
        else if (Services.Device(scene).isNetworkReachable && fadeImg is not null) fadeImg.enabled = false;
        canClickContinue = true;
    }

    /// <summary>The lose popup's play-again button: the game object starts the new run.</summary>
    public void OnClickPlayAgain() => scene.GetService<GameManager>()?.OnClickPlayAgain();

    public void OnClickMenu()
    {
        sound?.PlaySFXButtonClick();
        popups?.ShowPopup(PopupType.MenuIngameAndroid, true, false);
    }

    public void OnClickShop()
    {
        sound?.PlaySFXButtonClick();
        // Without a shop in the scene the score stays where it is.
        if (popups is not { } pc || pc.GetPopup(PopupType.Shop) is null) return;
        ScoreText?.gameObject.SetActive(false);
        pc.ShowPopup(PopupType.Shop, true, false);
    }

    public void OnClickShowStatistic()
    {
        sound?.PlaySFXButtonClick();
        popups?.ShowPopup(PopupType.Statistic, false, false);
    }

    public void OnClickMute()
    {
        bool on = toggleMuteAndroid?.isOn ?? false;
        if (sound is { } s)
        {
            s.SetActiveMusic(!on);
            s.SetActiveSFX(!on);
        }
        prefs.SetInt(Keys.Of(LocalData.Mute), on ? 1 : 0);
        prefs.Save();
    }

    /// <summary>The switch being on means no vibration.</summary>
    public void OnClickVibration()
    {
        prefs.SetInt(Keys.Of(LocalData.DontVibration), (toggleVibrationAndroid?.isOn ?? false) ? 1 : 0);
        prefs.Save();
    }

    /// <summary>Opens the privacy page; only an absolute http or https address is handed to the device.</summary>
    public void OnClickPrivacy()
    {
        string url = privacyPolicyUrl?.Trim() ?? "";
        if (url.Length == 0)
        {
            Log.Warning("[UIController] No privacy-policy address is configured.");
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"[UIController] Privacy-policy address '{url}' is not an http or https address; not opened.");
            return;
        }
        // Without a browser the player would see nothing happen: say so in the game.
        if (!Services.Device(scene).OpenUrl(uri.AbsoluteUri)) scene.FindComponent<OpenNotice>()?.Show("the privacy page");
    }

    public void OnClickQuit() => Services.Device(scene).Quit();

    public void OnClickCloseShop() => OnClickClose(PopupType.Shop);
    public void OnClickCloseMenu() => OnClickClose(PopupType.MenuIngameAndroid);
    public void OnClickCloseExitGame() => OnClickClose(PopupType.ConfirmExit);

    // The popups that take the score away while they show.
    private static readonly PopupType[] ScoreHiders = [PopupType.Lose, PopupType.Continue, PopupType.Shop];

    public void OnClickClose(PopupType popupType)
    {
        // The score comes back only when no popup that hid it stays open: the exit confirmation closed over the
        // lose card leaves the card without the score above it.
        bool hiddenBeneath = false;
        if (popups is { } pc)
            foreach (var t in ScoreHiders) hiddenBeneath |= t != popupType && pc.IsOpen(t);
        if (ScoreText is not null && !ScoreText.gameObject.activeSelf && !hiddenBeneath) ScoreText.gameObject.SetActive(true);
        sound?.PlaySFXButtonClick();
        popups?.HidePopup(popupType, true, false, false);
    }
}
