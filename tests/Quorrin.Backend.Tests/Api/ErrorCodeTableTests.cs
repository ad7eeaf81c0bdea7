using Quorrin.Backend.Api;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Api;

/// <summary>The server and the game's client each list the wire's error codes; they must name the same numbers.</summary>
public class ErrorCodeTableTests
{
    // Below this the numbers are the client's own reasons (no answer, an unreadable answer), never sent by a server.
    private const int FIRST_WIRE_CODE = 1000;

    public static TheoryData<string, int> ServerCodes()
    {
        var data = new TheoryData<string, int>();
        foreach (var code in Enum.GetValues<ApiErrorCode>())
            data.Add(code.ToString(), (int)code);
        return data;
    }

    [Theory]
    [MemberData(nameof(ServerCodes))]
    public void Every_code_the_server_sends_is_known_to_the_client_by_the_same_name_and_number(string name, int number)
    {
        Assert.True(Enum.TryParse<BackendErrorCode>(name, out var client), $"the client has no {name}");
        Assert.Equal(number, (int)client);
    }

    [Fact]
    public void The_client_knows_no_wire_code_the_server_does_not_list()
    {
        var server = Enum.GetValues<ApiErrorCode>().Select(c => (c.ToString(), (int)c)).ToHashSet();
        var clientOnly = Enum.GetValues<BackendErrorCode>()
            .Where(c => (int)c >= FIRST_WIRE_CODE)
            .Select(c => (c.ToString(), (int)c))
            .Where(c => !server.Contains(c))
            .ToList();
        Assert.Empty(clientOnly);
    }
}
