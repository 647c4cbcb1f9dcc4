/*
 * Builds and reads save files by hand, so tests can check the save code against bytes and text it
 * did not produce itself. Envelope wraps text in the binary format, and DecodeWithNrbf takes the
 * text out again through the library's decoder. FillDistinct and DistinctJson describe the same
 * record, once as an object and once as text, so they have to change together. The two assert
 * helpers compare a record's fields one at a time.
 */
using System.Formats.Nrbf;
using System.Text;
using TopCover.Economy;
using TopCover.Platform.Assets;
using TopCover.Tests.Support;

namespace TopCover.Tests.Economy;

/// <summary>Small helpers for tests that read and write save files by hand.</summary>
internal static class SaveFiles
{
    public const string AssetName = "SaveData";

    public static string PathIn(TestWorld t) => t.DataDirectory + "/" + AssetName + ".data";

    /// <summary>
    /// The type argument is inferred from the declared type of setup, which works even when setup
    /// is null.
    /// </summary>
    public static SaveData Load(TestWorld t, Action<SaveData>? setup = null) => DataAsset.Create(AssetName, t.World, setup);

    /// <summary>A whole file: the envelope around <paramref name="text"/> in UTF-8.</summary>
    public static byte[] Envelope(string text) => Envelope(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Taking raw bytes lets a test wrap text that is not valid UTF-8, which the string overload
    /// cannot produce.
    /// </summary>
    public static byte[] Envelope(byte[] text)
    {
        var length = new List<byte>();
        var rest = (uint)text.Length;
        // The length is written seven bits at a time, lowest bits first, and a set high bit says
        // that another byte follows. A text of 300 bytes gives 0xAC, then 0x02; below 128 a single
        // byte is enough, also for an empty text.
        while (rest >= 0x80)
        {
            length.Add((byte)(rest | 0x80));
            rest >>= 7;
        }
        length.Add((byte)rest);
        byte[] header = [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0];
        return [.. header, .. length, .. text, 0x0B];
    }

    /// <summary>The string inside a file, read by the reference decoder of the binary format.</summary>
    public static string DecodeWithNrbf(byte[] file)
    {
        using var stream = new MemoryStream(file);
        var record = NrbfDecoder.Decode(stream, leaveOpen: true);
        // Decoding has to stop exactly at the end of the file, so surplus bytes fail here. The
        // stream is left open above so that its position can still be read.
        Assert.Equal(file.Length, stream.Position);
        return Assert.IsType<PrimitiveTypeRecord<string>>(record, exactMatch: false).Value;
    }

    /// <summary>A record with a different, non-zero value in every field.</summary>
    public static void FillDistinct(SaveData data)
    {
        data.useSaveSystem = true;
        data.money = 250;
        data.troopsLevel = 2;
        // The fractions in this record, such as 12.5 and 2.75, are exact in binary, so their
        // decimal text in DistinctJson is exact too.
        data.troopStats = new TroopStats
        {
            numberOfUnits = 3,
            unitStats = new UnitStats { hp = 100, detectSight = 12.5f, range = 10f, fireRate = 1.5f, damage = 7, damageArea = 0.25f, movementSpeed = 3.5f, carryAmount = 2 },
        };
        data.machineGunLevel = 3;
        data.machineGunStats = new MachineGunStats { fireRate = 8f, damage = 4, damageArea = 0.5f, overheatTime = 2.75f, cooldownTime = 1.25f };
        data.missileLevel = 4;
        data.missileStats = new MissileStats { damage = 60, damageArea = 4f, cooldownTime = 5f };
    }

    /// <summary>The JSON text of <see cref="FillDistinct"/>, written out by hand in the order the file must have.</summary>
    public const string DistinctJson =
        "{\"useSaveSystem\":true,\"money\":250,\"troopsLevel\":2,"
        + "\"troopStats\":{\"numberOfUnits\":3,\"unitStats\":{\"hp\":100,\"detectSight\":12.5,\"range\":10,\"fireRate\":1.5,"
        + "\"damage\":7,\"damageArea\":0.25,\"movementSpeed\":3.5,\"carryAmount\":2}},"
        + "\"machineGunLevel\":3,\"machineGunStats\":{\"fireRate\":8,\"damage\":4,\"damageArea\":0.5,\"overheatTime\":2.75,\"cooldownTime\":1.25},"
        + "\"missileLevel\":4,\"missileStats\":{\"damage\":60,\"damageArea\":4,\"cooldownTime\":5}}";

    /// <summary>
    /// Erased levels are 1, not 0, while money and the stats are zero. The useSaveSystem flag is
    /// not compared, so either value passes.
    /// </summary>
    public static void AssertErased(SaveData data)
    {
        Assert.Equal(0, data.money);
        Assert.Equal(1, data.troopsLevel);
        Assert.Equal(1, data.machineGunLevel);
        Assert.Equal(1, data.missileLevel);
        Assert.Equal(default, data.troopStats);
        Assert.Equal(default, data.machineGunStats);
        Assert.Equal(default, data.missileStats);
    }

    /// <summary>
    /// A field added to SaveData is compared only once it has a line here.
    /// </summary>
    public static void AssertSameRecord(SaveData expected, SaveData actual)
    {
        Assert.Equal(expected.useSaveSystem, actual.useSaveSystem);
        Assert.Equal(expected.money, actual.money);
        Assert.Equal(expected.troopsLevel, actual.troopsLevel);
        Assert.Equal(expected.troopStats, actual.troopStats);
        Assert.Equal(expected.machineGunLevel, actual.machineGunLevel);
        Assert.Equal(expected.machineGunStats, actual.machineGunStats);
        Assert.Equal(expected.missileLevel, actual.missileLevel);
        Assert.Equal(expected.missileStats, actual.missileStats);
    }
}
