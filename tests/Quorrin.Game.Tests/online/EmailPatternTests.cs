using Quorrin.Engine;
using Quorrin.Game.Online;

namespace Quorrin.Game.Tests.Online;

public sealed class EmailPatternTests
{
    private readonly MemoryLog _log = new();

    [Fact]
    public void The_pattern_is_the_191_characters_of_the_form_check() => Assert.Equal(191, Orvelle.EMAIL_REGEX.Length);

    [Theory]
    [InlineData("mara@example.com")]
    [InlineData("mara.quill@example.co.uk")]
    [InlineData("m@e.io")]
    [InlineData("mara+games@example.com")]
    [InlineData("mara_Quill9@example.com")]
    [InlineData("a!#$%&'*+/=?^`{}|~b@example.com")]
    [InlineData("9lives@example-mail.com")]
    [InlineData("\"Mara Quill\"@example.com")]
    [InlineData("mara@[192.168.0.1]")]
    [InlineData("mara@sub_domain.example.com")]
    [InlineData("jos\u00e9a@example.com")]
    public void Accepted(string address) => Assert.True(Orvelle.IsEmail(address, _log));

    [Theory]
    [InlineData("")]
    [InlineData("Mara@example.com")]         // capital at the start
    [InlineData("maraQ@example.com")]        // capital just before the at sign
    [InlineData("mara@Example.com")]         // capital at a label's start
    [InlineData("mara@example.Com")]         // capital in the last label
    [InlineData("mara..quill@example.com")]  // two dots in a row
    [InlineData(".mara@example.com")]
    [InlineData("mara.@example.com")]
    [InlineData("mara@example")]             // no label closed by a dot
    [InlineData("mara@example.c")]           // last label of one character
    [InlineData("mara@example.abcdefghijklmnopqrstuvwxy")] // last label of 25 characters
    [InlineData("mara@example.com-")]
    [InlineData("mara example@example.com")]
    [InlineData("mara@example.com\n")]       // $ alone would let a final line break through
    [InlineData("\"mara\\\"@example.com")]   // the closing quote is escaped
    [InlineData("mara@[1234.0.0.1]")]
    [InlineData("@example.com")]
    public void Refused(string address) => Assert.False(Orvelle.IsEmail(address, _log));

    public static TheoryData<string> Hostile => new()
    {
        new string('a', 50_000) + "@",
        "a@" + new string('a', 50_000) + "!",
        "a@" + string.Concat(Enumerable.Repeat("a.", 25_000)) + "-",
        "a" + string.Concat(Enumerable.Repeat(".a", 25_000)) + "@@",
        "\"" + new string('"', 50_000),
        "\"" + string.Concat(Enumerable.Repeat("a\\\"", 16_000)) + "@",
        new string('.', 50_000),
        "a@" + string.Concat(Enumerable.Repeat("a-_", 16_000)) + ".",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_texts_come_back_refused(string text) => Assert.False(Orvelle.IsEmail(text, _log));
}
