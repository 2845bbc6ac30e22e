/*
 * Builds the game's manual page as roff text and writes it to a file. Text appends the sections in
 * page order: options, subcommands and exit statuses are drawn from the command-line classes,
 * while the prose and the Controls, Files and Environment tables are kept by hand here, so a
 * changed key or path has to be edited in this class too. Write calls Text, puts the result in
 * place through a temporary file and returns the process's exit code, with Fail reporting what
 * went wrong.
 */
using System.Text;
using Quorrel.Engine;
using Quorrel.Game.Config;

namespace Quorrel.Desktop;

/// <summary>
/// quorrel(6), written from the same option tables as --help (quorrel --write-man FILE), so the installed
/// manual never lists other options than the game reads.
/// </summary>
public static class ManPage
{
    /// <summary>
    /// Rows print in this order. Write them as plain text: Text escapes the key and passes the
    /// description through Man.Paragraph, adding the roff markup itself.
    /// </summary>
    private static readonly (string key, string what)[] Controls =
    [
        ("left mouse button", "press, drag upward and release to throw; a longer swipe throws farther"),
        ("Left, Right, A, D", "aim a key throw; hold Space, Up or W to charge it, let go to throw"),
        ("arrows, Tab, Enter, Space", "in a popup, move the focus and press the button it is on (with no focus, Enter and Space press the main one)"),
        ("Escape", "the back key (in play it asks whether to quit)"),
        ("M", "sound on or off"),
        ("F11, Alt+Enter", "fullscreen on the current monitor, and back"),
        ("F1", "the controls card (with --dev, the tuning panel)"),
        ("gamepad", "the left stick aims, A or a trigger held charges, B is the back key, Start the menu"),
    ];

    private static readonly (string path, string what)[] Files =
    [
        ("$XDG_DATA_HOME/quorrel/prefs.json", "progress (~/.local/share/quorrel unless XDG_DATA_HOME is set); settings.json, window.json, quorrel.log, crash.log, achievements.json, review.json and analytics.jsonl live beside it"),
        ("$XDG_CACHE_HOME/quorrel", "the cache: shared screenshots"),
        ("$XDG_PICTURES_DIR/Quorrel", "pictures saved from the share dialog (the folder named in ~/.config/user-dirs.dirs, normally ~/Pictures)"),
    ];

    /// <summary>
    /// Inside this class the name hides System.Environment, so a call to that one must be written
    /// in full.
    /// </summary>
    private static readonly (string name, string what)[] Environment =
    [
        ("XDG_DATA_HOME, XDG_CACHE_HOME, XDG_CONFIG_HOME", "where progress, the cache and user-dirs.dirs are looked for"),
        ("QUORREL_STARTUP_TRACE", "when 1, print each step of start-up with its time and memory"),
    ];

    public static string Text()
    {
        // Roff sees a request such as .SH only at the start of a line, so every piece appended
        // below has to end in a newline before the next one begins.
        var sb = new StringBuilder();
        sb.Append($".TH QUORREL 6 \"\" \"quorrel {Man.Escape(AppVersion.version)}\" \"Games\"\n");
        // The "name \- summary" form is what whatis and apropos index, so keep it on one line.
        sb.Append(".SH NAME\nquorrel \\- throw knives at a moving wooden board\n");
        // Between .nf and .fi lines are not joined, which keeps each form on its own line; without
        // the .fi the description would stay unfilled too.
        sb.Append(".SH SYNOPSIS\n.nf\n");
        foreach (string form in CommandLine.Synopsis()) sb.Append(Man.Escape(form)).Append('\n');
        sb.Append(".fi\n");
        sb.Append(".SH DESCRIPTION\n");
        sb.Append(Man.Paragraph("Quorrel is a single-player 3D arcade game. Flick upward to throw a knife at a wooden board standing in the distance; the length of the swipe sets how far the knife flies. A knife that sticks scores a point, quick hits in a row build a combo, and the bug crawling on the board pays the shop's currency. Every hit moves the board and the climb gets faster and trickier. A miss ends the run, unless you have not scored yet or take the run's one continue. On a fresh install the first board is a tutorial: it stands still."));
        sb.Append(".SH OPTIONS\n").Append(CommandLine.Table.Roff());
        sb.Append(".SH COMMANDS\n.SS tables\n");
        sb.Append(Man.Paragraph("Authoring the game's eight tuning tables. Nothing is written unless every table reads cleanly; problems are named as FILE:LINE:COLUMN."));
        sb.Append(".PP\n.nf\n");
        foreach (string form in TableCommand.Synopsis) sb.Append("quorrel ").Append(Man.Escape(form)).Append('\n');
        sb.Append(".fi\n").Append(TableCommand.Table.Roff());
        sb.Append(".SS balance\n.nf\nquorrel balance ").Append(Man.Escape(Balance.BalanceCommand.Table.Synopsis("--help"))).Append("\n.fi\n");
        sb.Append(Man.Paragraph("The autoplay bot plays the runs headless and charts, per level, the share of runs that reached it, their hit rate and time."));
        sb.Append(Balance.BalanceCommand.Table.Roff());
        sb.Append(".SH CONTROLS\n");
        // .TP takes the next line as the tag and the text after it as the indented body: "M" gives
        // .TP, then \fBM\fR, then its description. Only the key is escaped, so the font switches
        // around it still work.
        foreach (var (key, what) in Controls) sb.Append(".TP\n\\fB").Append(Man.Escape(key)).Append("\\fR\n").Append(Man.Paragraph(what));
        sb.Append(".SH FILES\n");
        foreach (var (path, what) in Files) sb.Append(".TP\n\\fI").Append(Man.Escape(path)).Append("\\fR\n").Append(Man.Paragraph(what));
        sb.Append(".SH ENVIRONMENT\n");
        foreach (var (name, what) in Environment) sb.Append(".TP\n\\fB").Append(Man.Escape(name)).Append("\\fR\n").Append(Man.Paragraph(what));
        sb.Append(".SH EXIT STATUS\n");
        foreach (var (code, meaning) in CommandLine.ExitCodes) sb.Append($".TP\n\\fB{code}\\fR\n").Append(Man.Paragraph(meaning));
        return sb.ToString();
    }

    /// <summary>quorrel --write-man FILE.</summary>
    public static int Write(string file)
    {
        try
        {
            string full = Path.GetFullPath(file);
            // Checked before anything is written, so a folder gets a plain message and no
            // temporary file.
            if (Directory.Exists(full)) return Fail($"--write-man '{file}' is a folder");
            // In the target's own folder, so the move is a rename within one file system: a failed
            // write leaves an earlier page as it was.
            string temp = full + ".writing";
            File.WriteAllText(temp, Text());
            // Without overwrite, a second run to the same file would throw.
            File.Move(temp, full, overwrite: true);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing parent folder ends here as well, since DirectoryNotFoundException is an
            // IOException.
            return Fail($"cannot write --write-man '{file}': {e.Message}");
        }
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int Fail(string why)
    {
        Console.Error.WriteLine($"quorrel: {why}");
        return 2;
    }
}
