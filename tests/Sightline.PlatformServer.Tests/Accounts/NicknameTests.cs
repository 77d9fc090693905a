using Sightline.PlatformServer.Accounts;

namespace Sightline.PlatformServer.Tests.Accounts;

public sealed class NicknameTests
{
    [Theory]
    [InlineData("李雷")]
    [InlineData("  李雷  ")]                                 // trimmed
    [InlineData("Zoe\u0308 Smith")]                          // a combining mark counts with its letter
    [InlineData("🏳️\u200D🌈 彩虹")]                         // a joined emoji with its variation selector
    [InlineData("👩🏽\u200D💻")]                              // and with a skin tone
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")] // 20 shown, 40 UTF-16 units
    public void Visible_nicknames_of_up_to_32_shown_characters_are_accepted(string nickname) =>
        Assert.Equal(nickname.Trim(), Nickname.Normalise(nickname));

    [Theory]
    [InlineData("\u202Enimda")]       // right-to-left override
    [InlineData("ab\u2066c\u2069")]   // directional isolate
    [InlineData("a\u200Bb")]          // zero-width space
    [InlineData("ad\u200Dmin")]       // a joiner outside an emoji sequence
    [InlineData("a\u2060b")]          // word joiner
    [InlineData("\uFEFFname")]        // byte-order mark
    [InlineData("a\u00ADb")]          // soft hyphen
    [InlineData("bell\u0007")]
    [InlineData("line\u2028two")]
    [InlineData("\uE000")]            // private use
    [InlineData("\u3164\u3164")]      // blank Hangul fillers
    [InlineData("   ")]
    [InlineData(null)]
    public void Invisible_or_too_long_nicknames_are_refused(string? nickname) =>
        Assert.Null(Nickname.Normalise(nickname));

    [Fact]
    public void Length_is_bounded_in_shown_characters_and_in_code_points()
    {
        Assert.NotNull(Nickname.Normalise(new string('玩', Nickname.MaxLength)));
        Assert.Null(Nickname.Normalise(new string('玩', Nickname.MaxLength + 1)));
        // Combining marks piled on one character make one shown character of many code points.
        Assert.NotNull(Nickname.Normalise("e" + new string('\u0301', Nickname.MaxScalars - 1)));
        Assert.Null(Nickname.Normalise("e" + new string('\u0301', Nickname.MaxScalars)));
    }

    [Fact]
    public void A_lone_surrogate_is_refused() => Assert.Null(Nickname.Normalise("x\uD800y"));
}
