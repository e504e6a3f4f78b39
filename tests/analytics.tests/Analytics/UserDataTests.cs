/*
 * Checks the stored user record: its validation, the cohort and device values derived for it, its
 * JSON text and the pairs it adds to events. The static helpers for weekday, week, device type and
 * packed time are tested directly with plain values. Loading is tested through UserDataLoader,
 * which returns a stored record if it parses and passes IsValid, and otherwise logs the reason,
 * builds a new record and saves it. Tests that read the log, the clock or preferences need a live
 * ModuleFixture first.
 */
using Ovlan.Analytics;
using Spherefront.Engine;

namespace Ovlan.Analytics.Tests;

public class UserDataTests
{
    /// <summary>
    /// A record that passes validation with few members set. Those left out stay at zero, false or
    /// their defaults, which validation accepts; sessionCount and lastSeen, for instance, fail when
    /// negative but not at 0.
    /// </summary>
    static AnalyticsUserData Valid() => new()
    {
        appName = "a",
        deviceId = "d",
        cohortDay = "2026-01-01",
        startVersion = "1",
        cohortDayNumber = 1,
        cohortYearNumber = 2026,
        appVersion = "1",
        deviceType = "phone",
    };

    /// <summary>
    /// Each row holds a label for the test output, a change that spoils a valid record, and the
    /// message expected after the module's log prefix. The last row spoils deviceType before
    /// deviceId, yet deviceId is reported, so the order of the checks decides and not the order of
    /// the changes.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsUserData>, string> Invalid => new()
    {
        { "appName", r => r.appName = " ", "appName is invalid" },
        { "deviceId", r => r.deviceId = "", "deviceId is invalid" },
        { "cohortDay", r => r.cohortDay = "", "cohortDay is invalid" },
        { "startVersion", r => r.startVersion = "", "startVersion is invalid" },
        { "cohortDayNumber", r => r.cohortDayNumber = 0, "cohortDayNumber is invalid" },
        { "cohortYearNumber", r => r.cohortYearNumber = -1, "cohortYearNumber is invalid" },
        { "appVersion", r => r.appVersion = "\n", "appVersion is invalid" },
        { "deviceType", r => r.deviceType = "", "deviceType is invalid" },
        { "session", r => r.sessionCount = -1, "session is invalid :: -1" },
        { "timeSpentInGame", r => r.timeSpentInGame = -5, "timeSpentInGame is invalid :: -5" },
        { "lastSeen", r => r.lastSeen = -7, "lastSeen is invalid :: -7" },
        // Two faults: only the first in order is reported.
        { "first of two", r => { r.deviceType = ""; r.deviceId = ""; }, "deviceId is invalid" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Validation_reports_the_first_failure_in_order(string _, Action<AnalyticsUserData> spoil, string message)
    {
        using var f = new ModuleFixture();
        var record = Valid();
        // Passing first proves that the later failure comes from the spoiled member; it must also
        // log no error, because a single one is allowed below.
        Assert.True(record.IsValid());
        spoil(record);
        Assert.False(record.IsValid());
        var error = Assert.Single(f.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("[Analytics Module] " + message, error.PlainMessage);
    }

    /// <summary>
    /// Weekdays run from 1 for Monday to 7 for Sunday, and a week begins on Monday, with week 1
    /// holding 1 January however short it is. In 2012 that day was a Sunday, so week 1 had one day;
    /// 31 December, 365 days later, gives (365 + 6) / 7 + 1 = 54.
    /// </summary>
    [Theory]
    [InlineData(2024, 1, 1, 1, 1)]   // a Monday
    [InlineData(2023, 1, 1, 7, 1)]   // a Sunday: 1 January is always week 1
    [InlineData(2023, 1, 2, 1, 2)]   // the Monday after starts week 2
    [InlineData(2022, 1, 1, 6, 1)]   // a Saturday
    [InlineData(2022, 1, 2, 7, 1)]   // Sunday still in the week of 1 January
    [InlineData(2022, 1, 3, 1, 2)]
    [InlineData(2012, 12, 31, 1, 54)] // a leap year beginning on a Sunday reaches week 54
    public void Cohort_weekday_and_week(int y, int m, int d, int weekday, int week)
    {
        var date = new DateTime(y, m, d, 23, 59, 0, DateTimeKind.Utc);
        Assert.Equal(weekday, AnalyticsUserData.WeekdayOf(date));
        Assert.Equal(week, AnalyticsUserData.WeekOf(date));
    }

    /// <summary>
    /// The diagonal in pixels divided by the density gives inches: 1536 by 2048 is 2560 pixels, and
    /// 2560 / 264 is about 9.7. A height of 0 makes the diagonal equal to the width, which allows
    /// exact values on both sides of the limit: 700 / 100 = 7 and 701 / 100 = 7.01.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 480f, "phone")] // about 4.6 inches
    [InlineData(1536, 2048, 264f, "tab")]   // about 9.7 inches
    [InlineData(540, 960, 0f, "tab")]       // no density: an unknown size counts as a tablet
    [InlineData(700, 0, 100f, "phone")]     // exactly 7 inches is not above 7
    [InlineData(701, 0, 100f, "tab")]
    public void Device_type_from_the_diagonal(int w, int h, float dpi, string type) =>
        Assert.Equal(type, AnalyticsUserData.DeviceTypeOf(w, h, dpi));

    [Fact]
    public void A_new_record_takes_todays_cohort_and_the_application_facts()
    {
        using var f = new ModuleFixture();
        // The clock must be set before Load, since the cohort fields are taken from it when the
        // record is created.
        f.Now = new DateTime(2023, 1, 1, 22, 30, 0, DateTimeKind.Utc);
        var r = UserDataLoader.Load<AnalyticsUserData>("K");
        Assert.Equal(("TestGame", "1.2.3", "1.2.3", true), (r.appName, r.startVersion, r.appVersion, r.isNewUser));
        Assert.Equal(("2023-01-01", 1, 2023, 7, 1), (r.cohortDay, r.cohortDayNumber, r.cohortYearNumber, r.cohortWeekday, r.cohortWeekNumber));
        Assert.Equal(f.Now, PackedDateTime.Unpack(r.cohortDateTime));
        Assert.Equal(r.cohortDateTime, r.lastSessionDateTime);
        Assert.Equal("phone", r.deviceType); // the null backend: 540 x 960 at 160 dpi, 6.9 inches
        Assert.False(string.IsNullOrWhiteSpace(r.deviceId));
        Assert.Contains(f.Log.Entries, e => e.PlainMessage.StartsWith("[Analytics Module] Creating new user (K)\n[UserData]"));
        // Load has already saved the new record under the key it was given, without a call to Save
        // here.
        Assert.Equal(AnalyticsJson.Serialize(r), f.Stored("K"));
    }

    [Fact]
    public void Packed_date_time_is_utc_ticks_with_the_kind_in_bit_62()
    {
        var t = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        long packed = PackedDateTime.Pack(t);
        // Bit 62 marks the value as UTC, and the ticks fill the bits below it. Unpack masks the
        // kind out, so bare ticks give the same time.
        Assert.Equal(t.Ticks | (1L << 62), packed);
        Assert.Equal(t, PackedDateTime.Unpack(packed));
        Assert.Equal(t, PackedDateTime.Unpack(t.Ticks)); // kind bits are ignored
        Assert.Equal(DateTime.MinValue, PackedDateTime.Unpack(0));
    }

    [Fact]
    public void The_stored_record_has_its_members_in_order_without_white_space()
    {
        var r = Valid();
        r.playerPrefsKey = "AnalyticsModule_User_Data";
        r.lastSeen = 5;
        // The exact text pins the storage format: renaming, adding or reordering a member of the
        // record changes it and fails here.
        Assert.Equal(
            """{"playerPrefsKey":"AnalyticsModule_User_Data","appName":"a","deviceId":"d","deviceType":"phone","appsFlyerId":"","idfa_gaid":"","cohortDateTime":0,"cohortDay":"2026-01-01","cohortDayNumber":1,"cohortYearNumber":2026,"cohortWeekday":0,"cohortWeekNumber":0,"startVersion":"1","appVersion":"1","sessionCount":0,"sessionDuringDayCount":0,"daysAfterInstall":0,"activeDaysAfterInstall":0,"timeSpentInGame":0,"lastSeen":5,"isNewUser":false,"lastSessionDateTime":0,"pauseSessionDateTime":0,"hasOpenSession":false}""",
            AnalyticsJson.Serialize(r));
    }

    /// <summary>
    /// Three ways to be unusable: text that is not JSON, JSON that yields no object, and an object
    /// that parses but fails validation on its empty appName.
    /// </summary>
    [Theory]
    [InlineData("{not json", "Old user, but serialization failed!")]
    [InlineData("null", "Old user, but serialization failed!")]
    [InlineData("""{"appName":"","deviceId":"d"}""", "Old user, but data is not valid!\nuserData: [UserData]")]
    public void An_unreadable_or_invalid_record_is_replaced_by_a_new_one(string stored, string error)
    {
        using var f = new ModuleFixture();
        f.Runtime.Preferences.SetString("K", stored);
        var r = UserDataLoader.Load<AnalyticsUserData>("K");
        Assert.True(r.isNewUser);
        Assert.True(r.IsValid());
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.PlainMessage.StartsWith("[Analytics Module] " + error));
        Assert.Equal(AnalyticsJson.Serialize(r), f.Stored("K"));
    }

    [Fact]
    public void A_valid_stored_record_is_read_back_as_it_was()
    {
        using var f = new ModuleFixture();
        var r = Valid();
        // Save writes under the record's own playerPrefsKey, so this must match the key passed to
        // Load.
        r.playerPrefsKey = "K";
        r.sessionCount = 4;
        r.Save();
        var back = UserDataLoader.Load<AnalyticsUserData>("K");
        // Comparing the serialized texts covers every stored member at once.
        Assert.Equal(AnalyticsJson.Serialize(r), AnalyticsJson.Serialize(back));
        Assert.DoesNotContain(f.Log.Entries, e => e.PlainMessage.Contains("Creating new user"));
    }

    [Fact]
    public void Populate_adds_the_keys_in_order()
    {
        var data = new Dictionary<string, object?>();
        var r = Valid();
        r.Populate(ref data);
        // A dictionary that has had no removals lists its keys in insertion order, so this checks
        // the order of the Add calls as well as the names.
        Assert.Equal(
            ["app", "uuid", "appsflyer_id", "idfa_gaid", "cohort_day", "cohort_day_number", "cohort_year_number", "cohort_weekday",
             "cohort_week_number", "start_version", "device_type", "app_version", "session", "days_after_install",
             "active_days_after_install", "time_spent_in_game", "last_seen", "analytics_module_version"],
            data.Keys);
        Assert.Equal("2.6.1", data["analytics_module_version"]);
        Assert.IsType<long>(data["last_seen"]);
        Assert.IsType<int>(data["session"]);
    }
}
