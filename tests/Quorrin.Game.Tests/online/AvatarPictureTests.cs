/*
 * Asks the manager for the picture of a single row and checks which sprite that row ends up with.
 * A loopback server supplies the pictures, a page that is no picture and, for unknown paths, no
 * picture at all. Every row first gets the same marker sprite: a changed marker means the answer
 * has arrived, and unchanged ones prove that the other rows were left alone.
 */
using Quorrin.Engine;

namespace Quorrin.Game.Tests.Online;

/// <summary>One row's picture from an avatar address: the downloaded picture, or the default one when it is unusable.</summary>
public sealed class AvatarPictureTests : IDisposable
{
    private const int ROW = 4;

    private readonly LoopbackHttpServer _pictures = new LoopbackHttpServer()
        .Picture("/face.png", TestPng.Create(20, 30))
        .Picture("/blank.png", TestPng.Create(8, 8))
        .Picture("/thin.png", TestPng.Create(8, 9))
        .Answer("/page", "200 OK", "<html></html>"u8.ToArray(), "text/html");

    public void Dispose() => _pictures.Dispose();

    /// <summary>
    /// A width of 0 stands for the default picture. An 8 by 8 picture counts as unusable, while 8
    /// by 9 is shown.
    /// </summary>
    [Theory]
    [InlineData("/face.png", 20, 30)]
    [InlineData("/thin.png", 8, 9)]
    [InlineData("/blank.png", 0, 0)]
    [InlineData("/gone.png", 0, 0)]
    [InlineData("/page", 0, 0)]
    [InlineData("file:///etc/passwd", 0, 0)]
    [InlineData("javascript:alert(1)", 0, 0)]
    public void The_row_shows_the_picture_or_the_default_one(string address, int width, int height)
    {
        using var rig = AccountRig.Launch(server: null, pictureOrigins: [_pictures.Origin]);
        Assert.NotNull(rig.Manager.defaultAvatar);
        var marker = new Sprite("marker", 1, 1);
        foreach (var row in rig.Manager.lstLeader)
            row.picImg!.Sprite = marker;
        // Only paths get the server's address; the file and javascript addresses reach the manager
        // unchanged.
        var url = address.StartsWith('/') ? _pictures.Url(address) : address;

        rig.Manager.GetPicRoutine(url, ROW);
        var picture = rig.Manager.lstLeader[ROW].picImg!;
        // Failures must assign a sprite too, since a row still holding the marker would fail this
        // wait.
        Assert.True(rig.StepUntil(() => picture.Sprite != marker), "no answer for " + url);

        if (width == 0)
            Assert.Same(rig.Manager.defaultAvatar, picture.Sprite);
        else
            Assert.Equal((width, height), (picture.Sprite!.Width, picture.Sprite.Height));
        Assert.All(rig.Manager.lstLeader.Where((_, i) => i != ROW), r => Assert.Same(marker, r.picImg!.Sprite));
    }
}
