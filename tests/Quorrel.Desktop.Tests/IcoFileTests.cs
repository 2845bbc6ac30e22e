/*
 * Packs three fake images into an icon file and walks the bytes: a 6-byte header, one 16-byte
 * entry per image, then the image data in the same order.
 */
namespace Quorrel.Desktop.Tests;

public class IcoFileTests
{
    [Fact]
    public void Each_image_is_listed_with_its_size_and_place_and_follows_the_directory()
    {
        var images = new List<(int, byte[])> { (16, [1, 2, 3]), (48, [4, 5]), (256, [6, 7, 8, 9]) };
        byte[] ico = IcoFile.Pack(images);
        Assert.Equal(new byte[] { 0, 0, 1, 0, 3, 0 }, ico[..6]);
        // The first image starts after the header and three entries, at 6 + 48 = 54; the next two
        // start at 57 and 59, and the file ends at 63.
        int offset = 6 + 16 * 3;
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = ico.AsSpan(6 + 16 * i, 16);
            Assert.Equal(size == 256 ? 0 : size, entry[0]); // 256 is written as 0
            Assert.Equal(size == 256 ? 0 : size, entry[1]);
            Assert.Equal(32, BitConverter.ToUInt16(entry[6..8]));
            Assert.Equal(png.Length, BitConverter.ToInt32(entry[8..12]));
            Assert.Equal(offset, BitConverter.ToInt32(entry[12..16]));
            Assert.Equal(png, ico.AsSpan(offset, png.Length).ToArray());
            offset += png.Length;
        }
        Assert.Equal(offset, ico.Length);
        // A side of 512 does not fit the entry's one-byte size, and an empty list is refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => IcoFile.Pack([(512, [1])]));
        Assert.Throws<ArgumentException>(() => IcoFile.Pack([]));
    }
}
