/*
 * Checks the rules for nicknames and for property keys in ProtocolLimits, one accepted or refused
 * text per case. The two differ: a nickname may be empty or hold any whole character, while a key
 * may not.
 */
using Spherefront.Online.Protocol;

namespace Spherefront.Online.Tests;

public class ProtocolLimitsTests
{
    [Theory]
    [InlineData("Ann", true)]
    [InlineData("", true)]
    [InlineData("Zoë 🚀", true)]
    [InlineData("tab\there", false)]
    [InlineData("new\nline", false)]
    [InlineData("a name that is longer than thirty-two", false)]
    public void Nicknames(string name, bool valid) => Assert.Equal(valid, ProtocolLimits.IsValidNickName(name));

    [Fact]
    public void Half_a_surrogate_pair_is_no_nickname()
    {
        // Built here: theory data would pass through text that cannot hold a lone surrogate.
        Assert.False(ProtocolLimits.IsValidNickName("half " + (char)0xD83D));
        // Here the second half of a pair comes without its first, the mirror image of the case
        // above.
        Assert.False(ProtocolLimits.IsValidNickName((char)0xDE80 + " low first"));
        // Both halves in the right order form one character and pass, so the refusals above come
        // from the missing partner.
        Assert.True(ProtocolLimits.IsValidNickName("pair " + (char)0xD83D + (char)0xDE80));
    }

    [Theory]
    [InlineData("C0", true)]
    [InlineData("Level_2.x-y", true)]
    [InlineData("", false)]
    [InlineData("has space", false)]
    [InlineData("quote'", false)]
    [InlineData("../etc", false)]
    [InlineData("ünicode", false)]
    public void Keys_and_names(string name, bool valid) => Assert.Equal(valid, ProtocolLimits.IsValidName(name, ProtocolLimits.MAX_KEY_LENGTH));
}
