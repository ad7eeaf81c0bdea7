using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Services.Credentials;
using Quorrin.Services.Headless;
using Quorrin.Services.Social;

namespace Quorrin.Services.Tests.Social;

/// <summary>The local network as the game and the backend meet it: its dialogs, its files and its web service.</summary>
public sealed class LocalSocialNetworkTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessGame _game = new();
    private readonly ManualClock _clock = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly List<bool> _shown = new();
    private readonly MemoryCredentialStore _sessions = new();
    private LocalSocialNetwork _network;

    public LocalSocialNetworkTests() => _network = NewNetwork();

    /// <summary>
    /// Uses the same world, folder, clock and credential store on every call, so a second network
    /// starts from what the first one left behind. The lifetime of one hour is measured against the
    /// settable clock.
    /// </summary>
    private LocalSocialNetwork NewNetwork() =>
        new(_game.World, _folder.Path, new LocalSocialOptions { Time = _clock, Sessions = _sessions, TokenLifetime = TimeSpan.FromHours(1) });

    private void Init()
    {
        // The callback has to wait for a frame: done must still be false when Init returns and
        // true after one step. Code that calls Init can therefore finish its own setup before the
        // answer comes.
        var done = false;
        _network.Init(() => done = true, _shown.Add);
        Assert.False(done, "the answer came inside the call");
        _game.Host.Step();
        Assert.True(done && _network.IsInitialized);
    }

    private SocialLoginResult LogIn(string name, int look = 0)
    {
        // Plays the user's part in the dialog and creates a new profile each time. One frame runs
        // between filling in the form and clicking Create, and another before the return, which
        // counts on the callback having run by then.
        SocialLoginResult? answer = null;
        _network.LogInWithReadPermissions(["public_profile", "email"], r => answer = r);
        var dialog = Assert.IsType<LoginDialog>(_network.OpenDialog);
        dialog.NewProfileButton.Click();
        dialog.NameField.Text = name;
        dialog.ChooseLook(look);
        _game.Host.Step();
        dialog.CreateButton.Click();
        _game.Host.Step();
        return answer!;
    }

    [Fact]
    public void A_new_profile_logs_in_with_a_long_random_token_and_is_kept_without_it()
    {
        Init();
        var answer = LogIn("Ada Lovelace", look: 3);

        Assert.Null(answer.Error);
        Assert.False(answer.Cancelled);
        var token = answer.AccessToken!;
        // Sixteen bytes are 128 bits. A token of 22 characters just passes, since 22 base64
        // characters hold 16 whole bytes.
        Assert.True(Base64UrlBytes(token) >= 16, "fewer than 128 random bits");
        Assert.Equal(token, _network.AccessToken);
        Assert.True(_network.IsLoggedIn);
        Assert.Equal([false, true], _shown);
        // The token is a secret, so it may appear neither in the raw result, which callers may
        // pass on, nor in the log, nor below in the save file.
        Assert.DoesNotContain(token, answer.RawResult);
        Assert.DoesNotContain(_game.Log.Lines, l => l.Message.Contains(token));

        var file = File.ReadAllText(Path.Combine(_folder.Path, "social-network.json"));
        Assert.Contains("Ada Lovelace", file);
        Assert.DoesNotContain(token, file);
        // Plays a restart of the game. The profile has to come back from the folder, while the
        // token has to come from the credential store, because the file was just shown not to
        // contain it.
        _network.Dispose();
        _network = NewNetwork();
        Init();
        Assert.Equal(("Ada Lovelace", 3), (Assert.Single(_network.Profiles).Name, _network.Profiles[0].Look));
        Assert.Equal(token, _network.AccessToken);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_time_stands_still_while_a_dialog_covers_the_game_whether_or_not_the_game_listens(bool listens)
    {
        _network.Init(() => { }, listens ? _shown.Add : null);
        _game.Host.Step();
        _network.LogInWithReadPermissions(["public_profile"], _ => { });
        _game.Host.Step();
        var covered = _game.World.Clock.Time;
        _game.Host.Step(30);

        Assert.Equal(covered, _game.World.Clock.Time);
        Assert.IsType<LoginDialog>(_network.OpenDialog).CancelButton.Click();
        _game.Host.Step(2);
        Assert.True(_game.World.Clock.Time > covered, "game time still stands after the dialog closed");
    }

    [Fact]
    public void Cancelling_the_login_answers_cancelled_with_neither_error_nor_token()
    {
        Init();
        SocialLoginResult? answer = null;
        _network.LogInWithReadPermissions(["public_profile"], r => answer = r);
        Assert.IsType<LoginDialog>(_network.OpenDialog).CancelButton.Click();
        _game.Host.Step();

        // Cancelling is an outcome of its own: callers must look at Cancelled, since a null Error
        // alone does not mean that a token came.
        Assert.Equal((null, null, true), (answer!.Error, answer.AccessToken, answer.Cancelled));
        Assert.False(_network.IsLoggedIn);
        Assert.Null(_network.OpenDialog);
        Assert.Equal([false, true], _shown);
    }

    [Fact]
    public void The_dialog_lies_above_every_canvas_and_outlives_a_scene_load()
    {
        // The other scene brings a canvas with the high value 30,000, yet the dialog must still
        // come last in the sorted list, which is the topmost place.
        _game.World.RegisterScene("Other", w => Game.Scenes.Ui.Canvas(w, "House", 30_000));
        Init();
        _network.LogInWithReadPermissions(["public_profile"], _ => { });
        _game.World.LoadScene("Other");
        _game.Host.Step();

        var dialog = Assert.IsType<LoginDialog>(_network.OpenDialog);
        Assert.True(dialog.IsActiveAndAlive);
        Assert.Same(dialog.GetComponent<Canvas>(), _game.World.UI.SortedCanvases()[^1]);
    }

    [Fact]
    public async Task The_profile_query_answers_in_the_graph_shape_with_a_real_picture()
    {
        Init();
        LogIn("Grace Hopper");
        SocialGraphResult? answer = null;
        _network.GraphGet("me?fields=id,name,picture.height(128)", r => answer = r);
        // The answer travels through the web service, so a single step would not be enough here.
        AwaitAnswer(() => answer is not null);

        Assert.Null(answer!.Error);
        var root = JsonDocument.Parse(answer.RawResult).RootElement;
        Assert.Equal(_network.User!.Id, root.GetProperty("id").GetString());
        Assert.Equal("Grace Hopper", answer.ResultDictionary!["name"]);
        var data = root.GetProperty("picture").GetProperty("data");
        Assert.Equal(128, data.GetProperty("height").GetInt32());
        Assert.Equal(128, data.GetProperty("width").GetInt32());
        Assert.False(data.GetProperty("is_silhouette").GetBoolean());
        var png = await _http.GetByteArrayAsync(data.GetProperty("url").GetString());
        // The size is read from the downloaded bytes, so the JSON and the picture itself have to
        // agree on 128 by 128.
        Assert.True(ImageInfo.TryGetSize(png, out var width, out var height));
        Assert.Equal((128, 128), (width, height));
        // A row is one filter byte plus 128 pixels of 4 bytes, 513 bytes in all, and 128 rows make
        // 65,664. This proves that the pixel data is complete, which the size in the header
        // cannot.
        Assert.Equal(128 * (1 + 128 * 4), Inflate(png).Length);
    }

    [Fact]
    public void After_logout_the_profile_query_is_refused_with_code_190()
    {
        Init();
        LogIn("Linus");
        _network.LogOut();
        SocialGraphResult? answer = null;
        // A query without a login is still answered through the callback, with Error set and a
        // JSON body that carries the code, so callers need no separate path for it.
        _network.GraphGet("me?fields=id,name", r => answer = r);
        AwaitAnswer(() => answer is not null);

        Assert.False(_network.IsLoggedIn);
        Assert.Null(_network.AccessToken);
        Assert.NotNull(answer!.Error);
        Assert.Equal(190, JsonDocument.Parse(answer.RawResult).RootElement.GetProperty("error").GetProperty("code").GetInt32());
    }

    public enum Presented { Issued, Forged, Expired, None }

    [Theory]
    [InlineData(Presented.Issued, HttpStatusCode.OK)]
    [InlineData(Presented.Forged, HttpStatusCode.BadRequest)]
    [InlineData(Presented.Expired, HttpStatusCode.BadRequest)]
    [InlineData(Presented.None, HttpStatusCode.BadRequest)]
    public async Task The_token_check_vouches_only_for_a_live_token_it_issued(Presented presented, HttpStatusCode status)
    {
        Init();
        var token = LogIn("Margaret Hamilton").AccessToken!;
        using var request = new HttpRequestMessage(HttpMethod.Get, _network.VerifyUrl);
        if (presented == Presented.Expired)
            _clock.Now += TimeSpan.FromHours(2);
        if (presented != Presented.None)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", presented == Presented.Forged ? Forge(token) : token);

        using var response = await _http.SendAsync(request);
        var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

        Assert.Equal(status, response.StatusCode);
        if (status == HttpStatusCode.OK)
            Assert.Equal((_network.Profiles[0].Id, "Margaret Hamilton"), (body.GetProperty("id").GetString(), body.GetProperty("name").GetString()));
        else
            Assert.Equal(190, body.GetProperty("error").GetProperty("code").GetInt32());
    }

    // One character changed; a token that already began with the replacement would have been passed on unchanged.
    private static string Forge(string token) => (token[0] == 'x' ? "y" : "x") + token[1..];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sharing_posts_or_cancels(bool post)
    {
        Init();
        LogIn("Katherine Johnson");
        SocialShareResult? answer = null;
        _network.ShareLink(new Uri("https://quorrin.test/game"), "Orvelle", "This is a Demo!", new Uri("https://quorrin.test/p.png"), r => answer = r);
        var dialog = Assert.IsType<ShareDialog>(_network.OpenDialog);
        Assert.Equal(("Orvelle", "This is a Demo!"), (dialog.LinkTitle.Text, dialog.LinkDescription.Text));
        (post ? dialog.PostButton : dialog.CancelButton).Click();
        _game.Host.Step();

        // One flag drives both cases: with post true the answer is not cancelled and has a post id
        // beginning with the user's id and an underscore; with post false it is cancelled and the
        // id is null.
        Assert.Equal(!post, answer!.Cancelled);
        Assert.Null(answer.Error);
        if (post)
            Assert.StartsWith(_network.User!.Id + "_", answer.PostId);
        else
            Assert.Null(answer.PostId);
        // The first pair comes from the login dialog, the second from the share dialog.
        Assert.Equal([false, true, false, true], _shown);
    }

    [Fact]
    public void An_invitation_lists_the_other_profiles_and_goes_to_the_ones_ticked()
    {
        Init();
        LogIn("Friend One");
        _network.LogOut();
        LogIn("Friend Two");
        _network.LogOut();
        LogIn("Sender");
        SocialAppRequestResult? answer = null;
        _network.AppRequest("This is a Demo!", "Orvelle", r => answer = r);
        var dialog = Assert.IsType<InviteDialog>(_network.OpenDialog);
        // Three profiles exist, but the sender is left out of the list, which leaves two.
        Assert.Equal(2, dialog.FriendButtons.Count);
        Assert.False(dialog.SendButton.Interactable);
        // The buttons follow the order in which the profiles were made, so index 1 is Friend Two.
        // Send was disabled until this tick.
        dialog.FriendButtons[1].Click();
        dialog.SendButton.Click();
        _game.Host.Step();

        Assert.NotNull(answer!.RequestId);
        var to = JsonDocument.Parse(answer.RawResult).RootElement.GetProperty("to").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal([_network.Profiles.Single(p => p.Name == "Friend Two").Id], to);
    }

    [Fact]
    public void Sharing_and_inviting_need_a_login()
    {
        Init();
        SocialShareResult? share = null;
        SocialAppRequestResult? invite = null;
        // Neither call opens a dialog without a login; both report the refusal through their
        // callbacks, which have run after one step.
        _network.ShareLink(new Uri("https://quorrin.test"), "t", "d", new Uri("https://quorrin.test/p.png"), r => share = r);
        _network.AppRequest("m", "t", r => invite = r);
        _game.Host.Step();

        Assert.Equal(LocalSocialNetwork.NOT_LOGGED_IN, share!.Error);
        Assert.Equal(LocalSocialNetwork.NOT_LOGGED_IN, invite!.Error);
        Assert.Null(_network.OpenDialog);
    }

    /// <summary>
    /// A middle word is skipped, a single word gives one letter, and an accent is dropped, so É
    /// becomes E. Letters that the font cannot draw, and blank names, give an empty string and not
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("Ada Lovelace", "AL")]
    [InlineData("grace", "G")]
    [InlineData("Émile Zola", "EZ")]
    [InlineData("Jean Paul Sartre", "JS")]
    [InlineData("李小龍", "")]
    [InlineData("  ", "")]
    public void Initials_are_the_first_and_last_word_letters_the_picture_can_draw(string name, string initials)
        => Assert.Equal(initials, StrokeFont.Initials(name));

    /// <summary>Steps frames until the network's web answer has reached the main thread (it comes over a real socket).</summary>
    private void AwaitAnswer(Func<bool> arrived)
    {
        Assert.True(Poll.Until(arrived, between: () =>
        {
            _game.Host.Step();
            Thread.Sleep(1);
        }), "no answer from the network's web service");
    }

    private static int Base64UrlBytes(string token)
    {
        // The URL-safe alphabet has - and _ where plain base64 has + and /, and it leaves out the
        // padding that Convert insists on. A length of 22 gets two = signs; a length of 24 gets
        // none, thanks to the outer remainder. Any other character makes Convert throw, which
        // fails the test too.
        var padded = token.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(padded + new string('=', (4 - padded.Length % 4) % 4)).Length;
    }

    /// <summary>The decompressed scanlines of a PNG's image data (one filter byte and the pixels per row).</summary>
    private static byte[] Inflate(byte[] png)
    {
        var data = new MemoryStream();
        // Starts behind the 8-byte PNG signature and walks the chunks: a big-endian data length, a
        // 4-byte type, the data and a 4-byte checksum.
        for (var at = 8; at < png.Length;)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // Image data may be split over several IDAT chunks that form one zlib stream, so the
            // pieces are joined before anything is decompressed.
            if (png.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8))
                data.Write(png, at + 8, length);
            // The 12 bytes are the length, type and checksum fields, which the stored length does
            // not count. The 13-byte header chunk at 8 thus leads on to 33.
            at += 12 + length;
        }
        // Without the rewind the decompressor would start at the end of the stream and find
        // nothing.
        data.Position = 0;
        using var zlib = new ZLibStream(data, CompressionMode.Decompress);
        using var pixels = new MemoryStream();
        zlib.CopyTo(pixels);
        return pixels.ToArray();
    }

    public void Dispose()
    {
        // The network goes first because it works in the game's world and in the folder, which are
        // released after it.
        _network.Dispose();
        _http.Dispose();
        _game.Dispose();
        _folder.Dispose();
    }
}
