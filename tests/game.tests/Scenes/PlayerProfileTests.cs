/*
 * Checks that PlayerProfile keeps the name in the preferences under one key, trims it on writing
 * and holds no copy of its own. Two tests pass in MemoryPreferences, whose values they can read
 * and change directly. The last one uses the engine's preferences and follows a name from one run
 * to the next.
 */
using Game;
using Spherefront.Engine;
using Spherefront.Engine.Platform;

namespace Spherefront.Game.Tests.Scenes;

public class PlayerProfileTests
{
    sealed class MemoryPreferences : IPreferences
    {
        public readonly Dictionary<string, string> Values = new();
        /// <summary>
        /// A missing key reads as an empty string, so a name never written looks the same as a
        /// blank one.
        /// </summary>
        public string GetString(string key) => Values.TryGetValue(key, out var v) ? v : "";
        public void SetString(string key, string value) => Values[key] = value;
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

        // The indexer throws on a missing key, so a blank name must really be written as empty and
        // not skipped.
        Assert.Equal(stored, preferences.Values["PlayerNameKey"]);
        Assert.Equal(stored, profile.Name);
        Assert.Equal(hasName, profile.HasPlayerName);
    }

    [Fact]
    public void Name_lives_in_the_preferences_not_the_profile()
    {
        var preferences = new MemoryPreferences();
        Assert.Equal("", new PlayerProfile(preferences).Name);
        Assert.False(new PlayerProfile(preferences).HasPlayerName);

        // Each line makes a new profile, so the name can only travel through the shared
        // preferences.
        new PlayerProfile(preferences).Name = "Dana";
        Assert.Equal("Dana", new PlayerProfile(preferences).Name);

        // A name of only spaces written by other means still counts as none.
        preferences.Values["PlayerNameKey"] = "  ";
        Assert.False(new PlayerProfile(preferences).HasPlayerName);
    }

    [Fact]
    public void Default_profile_uses_the_engines_stored_preferences()
    {
        var dir = Path.Combine(Path.GetTempPath(), "profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var runtime = new EngineRuntime(new NullBackend(), new EngineOptions { ConsoleLog = false, DataDirectory = dir }))
            {
                // Without an argument the profile works on the preferences of the runtime that is
                // open.
                new PlayerProfile().Name = " Eve ";
                Assert.Equal("Eve", runtime.Preferences.GetString("PlayerNameKey"));
            }
            // A later run reads what the quit saved.
            using (var runtime = new EngineRuntime(new NullBackend(), new EngineOptions { ConsoleLog = false, DataDirectory = dir }))
            {
                Assert.Equal("Eve", new PlayerProfile().Name);
                Assert.True(new PlayerProfile().HasPlayerName);
            }
            // This runtime is not given the directory, so an empty name shows that Eve came from
            // the stored data and not from static state.
            using (GameTestRuntime.Create())
            {
                Assert.Equal("", new PlayerProfile().Name);
            }
        }
        finally
        {
            // A failure early in the test may leave no directory, and deleting a missing one would
            // throw and hide the real error.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
