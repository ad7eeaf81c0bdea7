using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Security;

/// <summary>Every other player's game downloads a stored avatar address, so an address that points into a player's
/// own machine or network is refused in whatever spelling it comes, unless the server's allow-list names it.</summary>
public sealed class AvatarAddressTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private BackendServer Server => fixture.Server;

    public static TheoryData<string> Refused => new()
    {
        "http://127.0.0.1/a.png",
        "http://127.1/a.png",
        "http://2130706433/a.png",
        "http://0x7f000001/a.png",
        "http://0177.0.0.1/a.png",
        "http://0/a.png",
        "http://localhost:8080/a.png",
        "http://LOCALHOST./a.png",
        "http://pictures.localhost/a.png",
        "http://[::1]/a.png",
        "http://[::ffff:127.0.0.1]/a.png",
        "http://[::ffff:10.0.0.1]/a.png",
        "http://169.254.169.254/latest/meta-data/",
        "http://[fe80::1]/a.png",
        "http://10.1.2.3/a.png",
        "http://172.16.0.9/a.png",
        "http://192.168.1.1/a.png",
        "http://100.64.0.1/a.png",
        "http://[fd00::1]/a.png",
        "http://[fc00::7]/a.png",
        "http://224.0.0.1/a.png",
        "http://[ff02::1]/a.png",
        "http://[64:ff9b::a00:1]/a.png",
        "http://[2002:7f00:1::]/a.png",
        "http://user:secret@pictures.example/a.png",
        "ftp://pictures.example/a.png",
        "javascript:alert(1)",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task An_avatar_address_that_is_not_public_is_refused(string url)
    {
        var (playerId, ticket) = await Server.RegisterAsync();
        var answer = await Server.PostAsync("UpdateAvatarUrl", new { ImageUrl = url }, ticket);
        answer.AssertError(400, BackendErrorCode.InvalidParams);
        Assert.True(answer.Body.GetProperty("errorDetails").TryGetProperty("ImageUrl", out _));
        Assert.Null(await Server.QueryAsync($"SELECT avatar_url FROM players WHERE id = '{playerId}'", r => { r.Read(); return r.IsDBNull(0) ? null : r.GetString(0); }));
    }

    [Theory]
    [InlineData("https://pictures.example/astro.png")]
    [InlineData("http://93.184.215.14/a.png")]
    [InlineData("http://[2606:4700::6810:84e5]/a.png")]
    [InlineData("https://xn--bcher-kva.example/a.png")]
    [InlineData("")]
    public async Task A_public_address_is_kept(string url)
    {
        var (_, ticket) = await Server.RegisterAsync();
        Assert.Equal(200, (await Server.PostAsync("UpdateAvatarUrl", new { ImageUrl = url }, ticket)).Status);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5090", "http://127.0.0.1:5090/pictures/1.png", 200)]
    [InlineData("http://127.0.0.1:5090", "http://127.0.0.1:5091/pictures/1.png", 400)]
    [InlineData("pictures.lan", "http://pictures.lan/1.png", 200)]
    [InlineData("10.0.0.5", "http://10.0.0.5/1.png", 200)]
    [InlineData("10.0.0.5", "http://10.0.0.6/1.png", 400)]
    public async Task The_allow_list_lets_its_own_hosts_or_origins_through(string allowed, string url, int status)
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o => o.AvatarAllowedHosts = [allowed]);
        var (_, ticket) = await server.RegisterAsync();
        Assert.Equal(status, (await server.PostAsync("UpdateAvatarUrl", new { ImageUrl = url }, ticket)).Status);
    }
}
