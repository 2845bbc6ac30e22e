using Quorrel.Engine;

namespace Quorrel.Engine.Tests.UI;

public class UiElementTests
{
    [Fact]
    public void A_label_bumps_its_version_only_when_its_glyphs_change()
    {
        // The host redraws cached glyphs until the version moves, so a missed bump would show stale text.
        var scene = new Scene();
        var canvas = Ui.CreateCanvas(scene, "ui");
        var label = Ui.CreateRichLabel(canvas.transform, "score", "0", new(0.5f), default, new(100, 50));
        int v = label.version;
        label.text = "0";
        label.color = Color.Black;
        label.alpha = 0.5f;
        Assert.Equal(v, label.version);
        label.text = "1";
        // Arguments are evaluated left to right, so the old v is passed first and v then takes the
        // new version; each check compares with the step before it, not with the start.
        Assert.NotEqual(v, v = label.version);
        label.fontSize = 80;
        Assert.NotEqual(v, v = label.version);
        label.fontAsset = FontAsset.DefaultBold;
        Assert.NotEqual(v, v = label.version);
        label.UpdateFontAsset();
        Assert.NotEqual(v, label.version);
    }

    [Fact]
    public void Values_out_of_range_are_clamped_and_sprites_check_their_pixels()
    {
        var scene = new Scene();
        var img = Ui.CreateImage(Ui.CreateCanvas(scene, "ui").transform, "ring", new(0.5f), default, new(10, 10), Color.White);
        img.fillAmount = 1.5f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -1f;
        Assert.Equal(0f, img.fillAmount);
        var group = img.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 2f;
        Assert.Equal(1f, group.alpha);
        // A 4 by 4 sprite at four bytes a pixel needs 64 bytes, so ten are refused, with the
        // sprite's name in the message.
        var e = Assert.Throws<ArgumentException>(() => new Sprite("icon", 4, 4, new byte[10]));
        Assert.Contains("icon", e.Message);

        var rounded = Sprite.RoundedRect("panel", 8);
        Assert.Equal(new System.Numerics.Vector4(8), rounded.border);
        Assert.Equal(0, rounded.rgba[3]); // the corner pixel lies outside the rounding
        // Row 9, column 9, four bytes a pixel, with alpha at offset 3; that pixel is past the
        // 8-pixel border on both axes.
        Assert.Equal(255, rounded.rgba[(9 * rounded.width + 9) * 4 + 3]); // the middle is solid
    }

    [Fact]
    public async Task A_sprite_painted_later_paints_once_whoever_asks_first_and_refuses_pixels_of_the_wrong_size()
    {
        // Icons are painted on another thread while the frame thread may ask for the same one: one painting, one picture.
        int paintings = 0;
        var later = new Sprite("later", 2, 2, () =>
        {
            Interlocked.Increment(ref paintings);
            Thread.Sleep(20);
            return Enumerable.Repeat((byte)7, 16).ToArray();
        }, 1, 1, 1, 1);
        Assert.False(later.painted);
        Assert.Equal(new System.Numerics.Vector4(1), later.border);
        var background = Task.Run(Sprite.PaintPending);
        var seen = Enumerable.Range(0, 4).AsParallel().Select(_ => later.rgba).ToArray();
        await background;
        Assert.True(later.painted);
        Assert.Equal(1, paintings);
        Assert.All(seen, px => Assert.Same(seen[0], px));
        Assert.Equal(7, later.rgba[15]);

        var wrong = new Sprite("wrong", 2, 2, () => new byte[3]);
        var e = Assert.Throws<InvalidOperationException>(() => wrong.rgba);
        Assert.Contains("wrong", e.Message);
    }

    [Fact]
    public void A_painted_sprite_lets_its_pixels_go_once_uploaded_and_paints_them_again_only_when_asked()
    {
        // The host's upload hands the picture over: painting ahead skips it, asking for it paints the same pixels again.
        int paintings = 0;
        var icon = new Sprite("icon", 1, 1, () =>
        {
            paintings++;
            return [1, 2, 3, 4];
        });
        byte[] first = icon.rgba;
        icon.ReleasePixels();
        Assert.False(icon.painted);
        // Other tests' pictures wait in the same queue, one of them painting the wrong size on purpose.
        while (true)
        {
            try
            {
                Sprite.PaintPending();
                break;
            }
            catch (InvalidOperationException) { }
        }
        Assert.False(icon.painted);
        Assert.Equal(1, paintings);
        Assert.Equal(first, icon.rgba);
        Assert.Equal(2, paintings);

        // Pixels handed in are the caller's: they stay.
        byte[] given = [9, 9, 9, 9];
        var fixedSprite = new Sprite("given", 1, 1, given);
        fixedSprite.ReleasePixels();
        Assert.Same(given, fixedSprite.rgba);
    }
}

public class TextMeshTests
{
    [Fact]
    public void Each_letter_owns_four_vertices_in_reading_order_and_edits_last_until_the_next_rebuild()
    {
        var scene = new Scene();
        var canvas = Ui.CreateCanvas(scene, "ui");
        var label = Ui.CreateLabel(canvas.transform, "combo", "AB C", new(0.5f), default, new(400, 100), 40);
        label.ForceMeshUpdate();
        var mesh = label.textMesh;
        Assert.Equal(4, mesh.characterCount);
        Assert.Equal(16, mesh.vertices.Length);
        // Centred: the line's middle sits on the pivot.
        float left = mesh.vertices[0].X, right = mesh.vertices[TextMesh.VertexIndexOf(3) + 2].X;
        Assert.Equal(0f, (left + right) * 0.5f, 3);
        Assert.True(mesh.vertices[4].X > mesh.vertices[0].X);
        int space = TextMesh.VertexIndexOf(2);
        Assert.Equal(mesh.vertices[space].X, mesh.vertices[space + 2].X); // a space has no width to draw

        float laidOut = mesh.vertices[0].Y;
        // The array is edited in place and UpdateVertexData flags the edit; the next forced
        // rebuild lays the text out again and drops the 10 units.
        mesh.vertices[0].Y += 10;
        label.UpdateVertexData();
        Assert.True(label.meshEdited);
        var arrays = mesh.vertices;
        label.ForceMeshUpdate();
        Assert.False(label.meshEdited);
        Assert.Same(arrays, mesh.vertices); // same length: rebuilt in place, nothing allocated
        Assert.Equal(laidOut, mesh.vertices[0].Y);
    }

    [Fact]
    public void Painting_ahead_up_to_a_size_leaves_the_bigger_pictures_to_be_painted_when_asked_for()
    {
        var small = new Sprite("small", 2, 2, () => new byte[16]);
        var big = new Sprite("big", 3, 3, () => new byte[36]);
        // Other tests' pictures wait in the same queue, one of them painting the wrong size on purpose.
        while (true)
        {
            try
            {
                Sprite.PaintPending(4);
                break;
            }
            catch (InvalidOperationException) { }
        }
        Assert.True(small.painted);
        Assert.False(big.painted);
        Assert.Equal(36, big.rgba.Length);
        Assert.True(big.painted);
    }
}
