/*
 * Round-trips images through EncodePng and StbImageSharp's decoder, so a separate reader judges
 * the encoder, and checks which pixels CopyFrom carries over.
 */
using Ambulans.Engine;
using StbImageSharp;

namespace Ambulans.Window.Tests;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(320, 200)]
    public void Encoded_png_decodes_to_the_same_pixels(int w, int h)
    {
        var img = new RgbImage(w, h);
        // Each channel follows its own formula, so swapped channels or axes show up in the larger
        // sizes; the casts wrap past 255.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                img.SetPixel(x, y, (byte)(x * 7 + y), (byte)(y * 13), (byte)(x ^ y));
        var decoded = ImageResult.FromMemory(img.EncodePng(), ColorComponents.RedGreenBlue);
        Assert.Equal(w, decoded.Width);
        Assert.Equal(h, decoded.Height);
        Assert.Equal(img.Pixels, decoded.Data);
    }

    [Fact]
    public void Copy_clips_to_both_images()
    {
        var src = new RgbImage(4, 4);
        src.SetPixel(0, 0, 9, 9, 9);
        src.SetPixel(3, 3, 200, 100, 50);
        var dst = new RgbImage(3, 3);
        // Source (1, 1) lands on (0, 0), so (3, 3) lands on (2, 2) and the 9s stay out.
        dst.CopyFrom(src, 1, 1, 4, 4, 0, 0);
        Assert.Equal((200, 100, 50), ((int, int, int))(dst.GetPixel(2, 2).R, dst.GetPixel(2, 2).G, dst.GetPixel(2, 2).B));
        Assert.Equal((byte)0, dst.GetPixel(0, 0).R);
    }
}
