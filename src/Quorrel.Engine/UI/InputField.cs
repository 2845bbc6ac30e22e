/*
 * Keeps a filtered string, shows it in two labels and reports changes and the end of an edit.
 * Typed characters and Backspace go through the text setter, so they meet the same filter as text
 * set from code. Focus is tracked here and passed on to the scene's UiEvents, and keys count only
 * while the box is focused.
 */
namespace Quorrel.Engine;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

public enum UiKey { Backspace, Enter, Escape }

/// <summary>
/// A one-line text box. A tap focuses it; typed characters go in (filtered by <see cref="contentType"/>,
/// cut at <see cref="characterLimit"/>); Enter, or a tap elsewhere, ends the edit.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    public Label? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Label? placeholder;
    /// <summary>
    /// Changing this or the character limit leaves the current text alone; the new rule applies
    /// from the next assignment.
    /// </summary>
    public InputContentType contentType = InputContentType.Standard;
    /// <summary>0 = no limit.</summary>
    public int characterLimit;

    public readonly ListenerList<string> onValueChanged = new();
    public readonly ListenerList<string> onEndEdit = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            // Compared after filtering, so input that the filter drops entirely raises no event.
            // The labels are refreshed before listeners run.
            string v = Filter(value ?? "");
            if (v == _text) return;
            _text = v;
            Refresh();
            onValueChanged.Invoke(_text);
        }
    }

    /// <summary>Sets the labels that show the text and the placeholder.</summary>
    public void SetLabels(Label? text, Label? placeholderLabel)
    {
        textComponent = text;
        placeholder = placeholderLabel;
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Disabling a focused box ends the edit, so onEndEdit still fires.
        if (isFocused) DeactivateInputField();
    }

    protected override void OnClick() => ActivateInputField();

    public void ActivateInputField()
    {
        if (isFocused || !IsInteractable()) return;
        isFocused = true;
        UiEvents.For(scene).Focus(this);
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the calls below, so if either leads back here the early return stops a
        // second onEndEdit.
        isFocused = false;
        UiEvents.For(scene).Unfocus(this);
        onEndEdit.Invoke(_text);
    }

    internal void Type(char c)
    {
        if (!isFocused || char.IsControl(c)) return;
        text = _text + c;
    }

    internal void Key(UiKey key)
    {
        if (!isFocused) return;
        switch (key)
        {
            case UiKey.Backspace:
                if (_text.Length > 0) text = _text[..^1];
                break;
            case UiKey.Enter:
            // Escape does the same as Enter: the typed text is kept, not restored.
            case UiKey.Escape:
                DeactivateInputField();
                break;
        }
    }

    private string Filter(string s)
    {
        if (contentType != InputContentType.Standard)
        {
            var b = new System.Text.StringBuilder(s.Length);
            bool dot = false;
            foreach (char c in s)
            {
                // A minus counts only as the first kept character and only one dot is kept: as a
                // decimal, "1-2.5.6" becomes "12.56". A lone "-" passes, so listeners can receive
                // text that is not yet a number.
                if (char.IsAsciiDigit(c)) b.Append(c);
                else if (c == '-' && b.Length == 0) b.Append(c);
                else if (c == '.' && contentType == InputContentType.DecimalNumber && !dot) { dot = true; b.Append(c); }
            }
            s = b.ToString();
        }
        // Cut after filtering, so dropped characters do not use up the limit.
        if (characterLimit > 0 && s.Length > characterLimit) s = s[..characterLimit];
        return s;
    }

    private void Refresh()
    {
        if (textComponent is not null) textComponent.text = _text;
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
    }
}
