using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Screens;

// The lose screen's share: a capture of the final score with the play controls hidden. The screen stays in its
// sharing state (controls hidden, the cancel button out) until the player cancels.
public sealed partial class UIController
{
    public const string ShareScoreText = "Check out my score! Can you beat it?";

    public void OnClickShare() => StartCoroutine(TakeScreenshotAndShare());

    public IEnumerator TakeScreenshotAndShare()
    {
        Holder?.SetActive(false);
        buttonShare?.gameObject.SetActive(false);
        buttonPlayAgain?.gameObject.SetActive(false);
        if (buttonCancelShare is not null)
        {
            buttonCancelShare.gameObject.SetActive(true);
            buttonCancelShare.interactable = false;
        }
        // The capture must show this frame's changes.
        SharedImage.Request(scene);
        yield return WaitForEndOfFrame.Instance;
        string? path = SharedImage.Write(scene);
        if (path is null)
        {
            // Nothing was shared: the player must still be able to cancel out of the sharing state.
            if (buttonCancelShare is not null) buttonCancelShare.interactable = true;
            yield break;
        }
        new ShareRequest(scene).AddFile(path).SetText(ShareScoreText)
            .SetCallback((result, app) => Log.Info("Share result: " + result + ", selected app: " + app))
            .Share();
        if (buttonCancelShare is not null) buttonCancelShare.interactable = true;
    }

    public void OnClickCancelSharing()
    {
        Holder?.SetActive(true);
        buttonShare?.gameObject.SetActive(true);
        buttonPlayAgain?.gameObject.SetActive(true);
        buttonCancelShare?.gameObject.SetActive(false);
    }
}
