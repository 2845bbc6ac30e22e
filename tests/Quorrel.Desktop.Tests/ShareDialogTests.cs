/*
 * Drives the share sheet through its own calls, with the pictures folder, the file opener and the
 * clock passed in as delegates so that names and failures are predictable. The usual path is Open,
 * then Save or OnPrimary, then Finish, which reports the result to the request's callback. Those
 * reports gather in _outcomes and the paths given to the opener in _opened, so the tests can check
 * both what was reported and how often.
 */
using Quorrel.Desktop.Sharing;
using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Tests;

public class ShareDialogTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "quorrel-share-" + Guid.NewGuid().ToString("N"));
    private readonly Scene _scene = new(1);
    private readonly List<(ShareResult result, string app)> _outcomes = new();
    private readonly List<string> _opened = new();
    /// <summary>
    /// Appears in saved names as 2026-12-23 15-31-02, and never advances, so two saves in one test
    /// collide on purpose.
    /// </summary>
    private readonly DateTime _at = new(2026, 12, 23, 15, 31, 2);
    /// <summary>
    /// What the opener returns: null for success, otherwise the reason it failed. It is read at
    /// each call, so a test can change it after the dialog is built.
    /// </summary>
    private string? _openProblem;
    private readonly string _shared;
    private readonly string _pictures;

    public ShareDialogTests()
    {
        Directory.CreateDirectory(_tmp);
        _shared = Path.Combine(_tmp, "shared img.png");
        // Four arbitrary bytes are enough, because the tests compare the copy byte for byte and
        // never decode it as a picture.
        File.WriteAllBytes(_shared, [1, 2, 3, 4]);
        // Not created here, so saving has to create the folder itself.
        _pictures = Path.Combine(_tmp, "Pictures", "Quorrel");
    }

    public void Dispose()
    {
        _scene.DestroyAll();
        Directory.Delete(_tmp, true);
    }

    private ShareDialog Dialog(string? pictures = null) =>
        new(_scene, () => pictures ?? _pictures, p => { _opened.Add(p); return _openProblem; }, () => _at);

    private ShareRequest Request(string message = "Check out my score! Can you beat it?") =>
        new ShareRequest(_scene).AddFile(_shared).SetText(message).SetCallback((r, a) => _outcomes.Add((r, a)));

    [Fact]
    public void Saving_keeps_a_timestamped_copy_and_closing_reports_it_shared()
    {
        var d = Dialog();
        d.Open(Request());
        Assert.True(d.isOpen);
        Assert.Contains("Check out my score! Can you beat it?", d.messageText);
        // With nothing saved yet, the primary button saves; pressed again after a save, it opens
        // the copy.
        d.OnPrimary();

        string expected = Path.Combine(_pictures, "Quorrel 2026-12-23 15-31-02.png");
        Assert.Equal(expected, d.savedPath);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(expected));
        Assert.Contains("Saved to", d.statusText);
        Assert.Empty(_outcomes); // the player decides when it ends
        // Finish reports Shared because a copy was saved; without one it reports NotShared and an
        // empty app name.
        d.Finish();
        Assert.Equal(new[] { (ShareResult.Shared, ShareDialog.SavedApp) }, _outcomes);
        Assert.False(d.isOpen);
    }

    [Fact]
    public void The_sheet_counts_as_an_open_overlay_and_the_back_key_closes_it_unshared()
    {
        var host = new HeadlessHost(_scene);
        var d = Dialog();
        d.Open(Request());
        host.Step();
        Assert.True(Quorrel.Game.Screens.OverlayBlock.IsOpen(_scene)); // the screens leave the back key to it

        host.PressBack();
        // The key press is handled during a frame, so the sheet is checked only after this step.
        host.Step();
        Assert.False(d.isOpen);
        Assert.False(Quorrel.Game.Screens.OverlayBlock.IsOpen(_scene));
        Assert.Equal(new[] { (ShareResult.NotShared, "") }, _outcomes);
    }

    [Fact]
    public void A_second_copy_in_the_same_second_gets_its_own_name()
    {
        // One dialog serves both requests, so it must be reusable after Finish.
        var d = Dialog();
        d.Open(Request());
        d.Save();
        d.Finish();
        d.Open(Request());
        d.Save();
        Assert.Equal(Path.Combine(_pictures, "Quorrel 2026-12-23 15-31-02 (2).png"), d.savedPath);
        // Two files prove that the second save did not overwrite the first.
        Assert.Equal(2, Directory.GetFiles(_pictures).Length);
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_is_said_so_and_nothing_is_lost()
    {
        // A plain file where a parent folder is needed makes creating the folder fail whatever
        // rights the test runs with.
        string blocked = Path.Combine(_tmp, "Pictures-file");
        File.WriteAllText(blocked, "");
        var d = Dialog(Path.Combine(blocked, "Quorrel"));
        d.Open(Request());
        d.OnPrimary();

        Assert.StartsWith("Could not save in", d.statusText);
        Assert.Null(d.savedPath);
        // A failed save leaves the sheet open and the source file in place; only Finish ends the
        // request.
        Assert.True(d.isOpen);
        Assert.True(File.Exists(_shared));
        d.Finish();
        Assert.Equal(new[] { (ShareResult.NotShared, "") }, _outcomes);
    }

    [Fact]
    public void Opening_hands_the_saved_file_to_the_opener_as_its_one_argument()
    {
        var d = Dialog();
        d.Open(Request());
        d.OnPrimary();
        d.OnPrimary();
        Assert.Equal(new[] { d.savedPath! }, _opened);
        d.Finish();
        Assert.Equal(ShareResult.Shared, _outcomes.Single().result);
        // A successful opening is reported under another app name than a mere save.
        Assert.NotEqual(ShareDialog.SavedApp, _outcomes.Single().app);

        // An opener that fails leaves the copy saved and says why.
        _openProblem = "no xdg-open here";
        // The clock has not moved, so this save also needs a numbered name beside the first copy.
        d.Open(Request());
        d.OnPrimary();
        d.OnPrimary();
        Assert.Contains("could not be opened: no xdg-open here", d.statusText);
        d.Finish();
        // The failed opening falls back to the result of a plain save. The last entry is read
        // because the first request's outcome is still in the list.
        Assert.Equal((ShareResult.Shared, ShareDialog.SavedApp), _outcomes[^1]);
    }

    [Fact]
    public void A_share_while_the_sheet_is_showing_ends_the_first_one_unshared()
    {
        var d = Dialog();
        d.Open(Request("first"));
        d.Open(Request("second"));
        // Only the first request has been reported; the second is still waiting for the player.
        Assert.Equal(new[] { (ShareResult.NotShared, "") }, _outcomes);
        Assert.Contains("second", d.messageText);
        Assert.True(d.isOpen);
    }

    [Fact]
    public void A_missing_file_reports_not_shared_at_once()
    {
        var d = Dialog();
        // The file is checked on opening: the callback runs before Open returns and the sheet
        // never stays up.
        d.Open(new ShareRequest(_scene).AddFile(Path.Combine(_tmp, "gone.png")).SetCallback((r, a) => _outcomes.Add((r, a))));
        Assert.False(d.isOpen);
        Assert.Equal(new[] { (ShareResult.NotShared, "") }, _outcomes);
    }

    [Fact]
    public void The_pictures_folder_is_the_desktops_own_with_a_Quorrel_folder()
    {
        // Environment variables belong to the whole process, so the old value is put back even if
        // an assertion fails; null removes the variable again.
        string? before = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        try
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", "/srv/pics");
            Assert.Equal("/srv/pics/Quorrel", ShareDialog.PicturesFolder());
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", "relative/pics"); // not a folder we can trust
            // A relative path is ignored in favour of Pictures in the user's home folder.
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures", "Quorrel"), ShareDialog.PicturesFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", before);
        }
    }
}
