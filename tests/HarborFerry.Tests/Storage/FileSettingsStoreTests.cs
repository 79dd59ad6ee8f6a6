/*
 * Exercises FileSettingsStore through a real settings.json in a temporary folder, covering typed
 * round trips, damaged files and leftover temporary files. A restart is imitated by calling Open()
 * again, which builds a new store over the same path, so whatever it returns must have come from
 * disk. Stores opened in one test share _log, so its line count covers them all, and an empty log
 * means that loading was silent. xUnit creates a new instance of the class for each test case,
 * which gives each its own folder and log.
 */
using HarborFerry.Platform.Files;
using HarborFerry.Platform.Services;
using HarborFerry.Platform.Storage;
using HarborFerry.Tests.Host;

namespace HarborFerry.Tests.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly DebugLog _log = new();
    string FilePath => _dir.File("settings.json");

    FileSettingsStore Open() => new(FilePath, _log);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        // No save or close call comes between the setters and the second Open(), so each Set has
        // to reach the file by itself.
        var s = Open();
        s.SetInt("level", 3);
        s.SetInt("Level", 4);
        s.SetFloat("musicControll", 0.25f);
        s.SetFloat("soundControll", 0.5f);
        s.SetFloat("performanceControll", 1.0f);
        s.SetString("Control", "Tilt \"quoted\" ünïcode\n");
        s.SetInt("LevelPassed", int.MinValue);

        var r = Open();
        Assert.Equal((3, 4, int.MinValue), (r.GetInt("level"), r.GetInt("Level"), r.GetInt("LevelPassed")));
        Assert.Equal((0.25f, 0.5f, 1.0f), (r.GetFloat("musicControll"), r.GetFloat("soundControll"), r.GetFloat("performanceControll")));
        Assert.Equal("Tilt \"quoted\" ünïcode\n", r.GetString("Control"));
        Assert.Empty(_log.Recent());
        // The folder may hold nothing but the settings file afterwards, so a write must not leave
        // its temporary file behind.
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Bits are compared instead of values because -0 equals 0 as a float, so a lost sign would go
    /// unnoticed. The infinities are included because JSON has no number literal for them.
    /// </summary>
    [Theory]
    [InlineData(0x3DCCCCCD)] // 0.1f
    [InlineData(0x3EAAAAAB)] // 1/3f
    [InlineData(0x80000000)] // -0
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // largest finite
    [InlineData(0xC2F6E979)] // -123.456f
    [InlineData(0x7F800000)] // +infinity
    [InlineData(0xFF800000)] // -infinity
    public void FloatsRoundTripBitForBit(uint bits)
    {
        float value = BitConverter.UInt32BitsToSingle(bits);
        Open().SetFloat("f", value);
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(Open().GetFloat("f")));
    }

    [Fact]
    public void NaNStaysNaN()
    {
        Open().SetFloat("f", float.NaN);
        // The default of 1 separates a stored NaN from a missing or rejected entry, which would
        // come back as 1.
        Assert.True(float.IsNaN(Open().GetFloat("f", 1f)));
    }

    [Fact]
    public void ArbitraryFloatsRoundTrip()
    {
        // The fixed seed makes a failure repeatable with the same 200 values.
        var rng = new System.Random(1234);
        var s = Open();
        var values = new float[200];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue));
            // Random bit patterns can be NaN or infinite; those are replaced by their index, since
            // the tests above cover them.
            if (!float.IsFinite(values[i])) values[i] = i;
            s.SetFloat("k" + i, values[i]);
        }
        var r = Open();
        for (int i = 0; i < values.Length; i++) Assert.Equal(values[i], r.GetFloat("k" + i));
    }

    [Fact]
    public void AKeyReadUnderAnotherTypeGivesTheDefault()
    {
        // Values are not converted between types: the int 2 read as a float gives 0, or 7 when 7
        // is the default. The last assertion shows that reading under the wrong type leaves the
        // stored int intact.
        var s = Open();
        s.SetInt("controll", 2);
        s.SetString("Control", "Button");
        s.SetFloat("soundControll", 0.5f);
        var r = Open();
        Assert.Equal((0f, 7f), (r.GetFloat("controll"), r.GetFloat("controll", 7f)));
        Assert.Equal("", r.GetString("controll"));
        Assert.Equal((0, 5), (r.GetInt("Control"), r.GetInt("Control", 5)));
        Assert.Equal(0, r.GetInt("soundControll"));
        Assert.Equal("dflt", r.GetString("soundControll", "dflt"));
        Assert.Equal(2, r.GetInt("controll"));
    }

    [Fact]
    public void KeysDifferingInCaseAreIndependent()
    {
        // Overwriting "level" with 7 must leave "Level" at 6, and a spelling that was not written,
        // "LEVEL", must not match either.
        var s = Open();
        s.SetInt("level", 5);
        s.SetInt("Level", 6);
        s.SetInt("level", 7);
        var r = Open();
        Assert.Equal((7, 6), (r.GetInt("level"), r.GetInt("Level")));
        Assert.False(r.HasKey("LEVEL"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\"just a string\"")]
    public void AFileThatIsNotASettingsObjectIsMovedAsideAndTheStoreStartsFresh(string content)
    {
        File.WriteAllText(FilePath, content);
        // With number 1 already taken, the store has to pick the next free suffix and leave the
        // earlier copy untouched.
        File.WriteAllText(FilePath + ".corrupt-1", "an earlier one");

        var s = Open();
        Assert.Empty(s.Snapshot());
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt-2"));
        Assert.Equal("an earlier one", File.ReadAllText(FilePath + ".corrupt-1"));
        // The bad file is moved, not copied, so no settings file exists until the next Set writes
        // one. That new file is valid, which is why the later Open() adds no second log line.
        Assert.False(File.Exists(FilePath));
        var line = Assert.Single(_log.Recent());
        Assert.StartsWith("settings file unreadable", line);
        Assert.Contains("moved to settings.json.corrupt-2", line);

        s.SetInt("level", 1);
        Assert.Equal(1, Open().GetInt("level"));
        Assert.Single(_log.Recent());
    }

    // One odd entry among good ones: progress must survive it.
    [Theory]
    [InlineData("\"level\": 3", "level")]
    [InlineData("\"level\": {\"t\": \"i\", \"v\": \"3\"}", "level")]
    [InlineData("\"level\": {\"t\": \"i\", \"v\": 2.0}", "level")]
    [InlineData("\"level\": {\"t\": \"i\", \"v\": 3.5}", "level")]
    [InlineData("\"level\": {\"t\": \"i\", \"v\": 99999999999}", "level")]
    [InlineData("\"level\": {\"t\": \"x\", \"v\": 3}", "level")]
    [InlineData("\"musicControll\": {\"t\": \"f\", \"v\": \"0.5\"}", "musicControll")]
    [InlineData("\"musicControll\": {\"t\": \"f\", \"v\": 1e40}", "musicControll")]
    [InlineData("\"Control\": {\"t\": \"s\", \"v\": null}", "Control")]
    [InlineData("\"Control\": {\"t\": \"s\", \"v\": \"\\ud800\"}", "Control")]
    public void ABadEntryIsDroppedWithOneLineAndEveryGoodOneKept(string badEntry, string key)
    {
        string content = "{\"LevelPassed\": {\"t\": \"i\", \"v\": 7}, " + badEntry + ", \"soundControll\": {\"t\": \"f\", \"v\": 0.25}}";
        File.WriteAllText(FilePath, content);

        var s = Open();
        Assert.Equal((7, 0.25f), (s.GetInt("LevelPassed"), s.GetFloat("soundControll")));
        Assert.False(s.HasKey(key));
        var line = Assert.Single(_log.Recent());
        Assert.StartsWith($"settings: dropped key '{key}'", line);
        Assert.Contains("kept as settings.json.corrupt-1", line);
        // The copy must match the damaged file exactly, dropped entry included, because the
        // settings file itself is rewritten without it.
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt-1"));

        // The file now holds the good entries only, so the next start says nothing and copies nothing.
        var again = Open();
        Assert.Equal(7, again.GetInt("LevelPassed"));
        Assert.Single(_log.Recent());
        Assert.False(File.Exists(FilePath + ".corrupt-2"));
    }

    [Fact]
    public void AByteOrderMarkIsAccepted()
    {
        // The bytes are written directly because File.WriteAllText without an encoding emits no
        // byte order mark.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"LevelPassed\": {\"t\": \"i\", \"v\": 7}}"u8]);
        Assert.Equal(7, Open().GetInt("LevelPassed"));
        Assert.Empty(_log.Recent());
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void TheFolderEntryIsSyncedOnLinux()
    {
        // The rename that replaces the file is durable only once the folder's entry is on disk too.
        Assert.Equal(OperatingSystem.IsLinux(), SafeFile.SyncFolder(_dir.Path));
    }

    [Fact]
    public void LeftoverTemporaryFilesDoNotHideTheLastGoodFile()
    {
        Open().SetInt("level", 9);
        // Both names imitate a write cut off before its rename. The store must read the value 9
        // from settings.json, ignore the torn text and clear both files away without logging.
        File.WriteAllText(FilePath + ".tmp", "{ torn");
        File.WriteAllText(FilePath + ".tmp-5f3a", "{ torn too");
        var s = Open();
        Assert.Equal(9, s.GetInt("level"));
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        Assert.Empty(_log.Recent());
    }
}
