/*
 * Builds small GIFs with ImageSharp, passes them one by one to GifStreamWriter and loads the
 * joined result with ImageSharp again. Colours and delays differ from frame to frame, so a palette
 * or delay taken from the wrong frame is noticed.
 */
using Highball.Desktop.Diagnostics;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;

namespace Highball.Desktop.Tests.Diagnostics;

/// <summary>One-frame GIFs joined into an animation keep each frame's own colours and delay.</summary>
public sealed class GifStreamWriterTests
{
    /// <summary>
    /// The encoder stores a frame's palette either with the image or once for the file. Both must
    /// survive joining, where three files, each with its own palette, become one.
    /// </summary>
    public static TheoryData<GifColorTableMode> Modes => new() { GifColorTableMode.Local, GifColorTableMode.Global };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Frames_with_different_palettes_read_back_in_order(GifColorTableMode mode)
    {
        var colours = new[] { new Rgba32(255, 0, 0), new Rgba32(0, 200, 0), new Rgba32(20, 40, 250) };
        using var animation = new MemoryStream();
        using (var writer = new GifStreamWriter(animation))
        {
            for (int i = 0; i < colours.Length; i++)
            {
                // Half a frame's colour, half grey: two colours a frame, so each frame's palette differs.
                using var frame = new Image<Rgba32>(6, 4, new Rgba32(128, 128, 128));
                for (int x = 0; x < 3; x++)
                {
                    for (int y = 0; y < 4; y++) frame[x, y] = colours[i];
                }

                // Delays of 3, 4 and 5 hundredths of a second tell the frames apart.
                frame.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = 3 + i;
                using var one = new MemoryStream();
                frame.Save(one, new GifEncoder { ColorTableMode = mode });
                writer.Append(one.ToArray(), 6, 4);
            }

            // The animation is read while the writer is still open, so Finish alone must complete
            // the file.
            writer.Finish();
            Assert.Equal(3, writer.Frames);
            animation.Position = 0;
            using var read = Image.Load<Rgba32>(animation);

            Assert.Equal((6, 4), (read.Width, read.Height));
            Assert.Equal(3, read.Frames.Count);
            for (int i = 0; i < colours.Length; i++)
            {
                // Column 1 lies in the coloured half and column 5 in the grey one; two colours fit
                // a palette exactly, so no tolerance is needed.
                Assert.Equal(colours[i], read.Frames[i][1, 1]);
                Assert.Equal(new Rgba32(128, 128, 128), read.Frames[i][5, 2]);
                Assert.Equal(3 + i, read.Frames[i].Metadata.GetGifMetadata().FrameDelay);
            }
        }
    }

    [Fact]
    public void Something_that_is_not_a_GIF_is_refused()
    {
        using var writer = new GifStreamWriter(new MemoryStream());
        // These bytes lack the GIF signature.
        Assert.Throws<InvalidDataException>(() => writer.Append("PNG not a gif"u8, 1, 1));
    }
}
