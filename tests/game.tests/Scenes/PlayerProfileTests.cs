using Game;

namespace Spherefront.Game.Tests.Scenes;

public class PlayerProfileTests
{
    sealed class MemoryPreferences : IPreferences
    {
        public readonly Dictionary<string, string> values = new();
        public string GetString(string key) => values.TryGetValue(key, out var v) ? v : "";
        public void SetString(string key, string value) => values[key] = value;
    }

    [Theory]
    [InlineData("  Ann  ", "Ann", true)]
    [InlineData("\tBo b\n", "Bo b", true)]
    [InlineData("Cy", "Cy", true)]
    [InlineData("   ", "", false)]
    [InlineData("", "", false)]
    [InlineData(null, "", false)]
    public void Name_is_stored_trimmed_and_blank_names_empty(string? written, string stored, bool hasName)
    {
        var preferences = new MemoryPreferences();
        var profile = new PlayerProfile(preferences) { Name = written! };

        Assert.Equal(stored, preferences.values["PlayerNameKey"]);
        Assert.Equal(stored, profile.Name);
        Assert.Equal(hasName, profile.HasPlayerName);
    }

    [Fact]
    public void Name_lives_in_the_preferences_not_the_profile()
    {
        var preferences = new MemoryPreferences();
        Assert.Equal("", new PlayerProfile(preferences).Name);
        Assert.False(new PlayerProfile(preferences).HasPlayerName);

        new PlayerProfile(preferences).Name = "Dana";
        Assert.Equal("Dana", new PlayerProfile(preferences).Name);

        // A name of only spaces written by other means still counts as none.
        preferences.values["PlayerNameKey"] = "  ";
        Assert.False(new PlayerProfile(preferences).HasPlayerName);
    }

    [Fact]
    public void Default_profile_uses_the_current_runtimes_preferences()
    {
        using (var runtime = GameTestRuntime.Create())
        {
            new PlayerProfile().Name = " Eve ";
            Assert.Equal("Eve", new PlayerProfile().Name);
        }
        using (GameTestRuntime.Create())
        {
            Assert.Equal("", new PlayerProfile().Name);
        }
    }
}
