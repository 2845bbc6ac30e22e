using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Style;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The share sheet a desktop draws in the game: the picture in a white frame, its message, a status line and two
/// buttons whose captions the sheet sets. Built hidden, on first use, by the host's share service, which runs it.
/// </summary>
public static class ShareSheetScene
{
    public const int CanvasOrder = 60;
    public static readonly Vector2 PanelSize = new(900, 1640);

    public sealed class Parts
    {
        public required GameObject root;
        public required Image preview;
        public required Label message, status, primaryCaption, secondaryCaption;
    }

    private static readonly Vector2 Center = new(0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    public static Parts Build(Scene scene, Action onPrimary, Action onSecondary)
    {
        var canvas = Ui.CreateCanvas(scene, "ShareSheet", UiKit.ReferenceResolution, 0.5f, sortingOrder: CanvasOrder);
        var root = canvas.transform;
        var dim = Ui.CreateImage(root, "Dim", Center, Vector2.Zero, Vector2.One, Palette.Dim);
        dim.GetComponent<RectTransform>()!.Stretch();

        var panel = PopupStyle.Panel(root, PanelSize, "SHARE").transform;

        // The picture as it will be shared, in a white frame.
        Ui.CreateImage(panel, "PreviewFrame", Top, new Vector2(0, -620), new Vector2(444, 774), Color.White, UiKit.RoundedSmall).raycastTarget = false;
        var preview = Ui.CreateImage(panel, "Preview", Top, new Vector2(0, -620), new Vector2(420, 750), Color.White);
        preview.raycastTarget = false;
        preview.preserveAspect = true;

        var message = Ui.CreateLabel(panel, "Message", "", Top, new Vector2(0, -1060), new Vector2(800, 110), 46, UiKit.Text, Color.White);
        message.wrap = true;
        var status = Ui.CreateLabel(panel, "Status", "", Top, new Vector2(0, -1170), new Vector2(800, 100), 36, UiKit.Text, Palette.Muted);
        status.wrap = true;

        var primary = Button(panel, "Primary", new Vector2(0, 250), new Vector2(640, 140), Palette.Green, Palette.GreenLip, onPrimary);
        var secondary = Button(panel, "Secondary", new Vector2(0, 90), new Vector2(420, 100), Palette.Grey, Palette.GreyLip, onSecondary);
        canvas.gameObject.SetActive(false);
        return new Parts { root = canvas.gameObject, preview = preview, message = message, status = status, primaryCaption = primary, secondaryCaption = secondary };
    }

    private static Label Button(Transform parent, string name, Vector2 pos, Vector2 size, Color color, Color lip, Action onClick)
    {
        PopupStyle.BigButton(parent, name, "", Bottom, pos, size, color, lip, onClick, out var caption);
        return caption;
    }
}
