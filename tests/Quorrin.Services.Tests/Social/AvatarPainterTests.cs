using Quorrin.Services.Social;
using StbImageSharp;

namespace Quorrin.Services.Tests.Social;

public class AvatarPainterTests
{
    [Theory]
    [InlineData("Grace Hopper", 16)]
    [InlineData("Ada", 128)]
    [InlineData("?", 512)]
    public void The_picture_file_holds_the_painted_pixels(string name, int size)
    {
        var look = AvatarLook.All[2];

        var decoded = ImageResult.FromMemory(AvatarPainter.Png(name, look, size), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((size, size), (decoded.Width, decoded.Height));
        Assert.Equal(AvatarPainter.Paint(name, look, size), decoded.Data);
    }
}
