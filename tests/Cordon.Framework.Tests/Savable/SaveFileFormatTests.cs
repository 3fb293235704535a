/*
 * Pins the save format byte by byte. Seven sections follow in fixed order, from integers to texts,
 * each a 16-bit little-endian count, then all values, then all ids, and zeros fill the rest of the
 * buffer. Most tests change a fixture, run one pass and compare its bytes; others feed handwritten
 * bytes to the loader. The round trip on disk uses real files, where temporary files matter too.
 */
using Cordon.Engine.Diagnostics;
using Cordon.Engine.Storage;
using Template.Scripts.Savable;

namespace Cordon.Framework.Tests.Savable;

public class SaveFileFormatTests
{
    [Fact]
    public void A_container_that_never_changed_writes_nothing_and_one_change_leaving_it_empty_writes_256_zeros()
    {
        using var fixture = new SavableFixture();
        Assert.False(fixture.Pass());
        Assert.Equal(0, fixture.File.WriteAttempts);

        // There is no such id, yet the call counts as a change, so the next pass writes. Seven
        // zero counts and the padding make 256 zeros.
        fixture.Api.DeleteInt(1);

        Assert.True(fixture.Pass());
        Assert.Equal(new byte[256], fixture.Bytes);
        Assert.False(fixture.Pass());
    }

    [Fact]
    public void One_integer_is_its_count_value_and_id_then_six_zero_counts_then_zero_padding()
    {
        using var fixture = new SavableFixture();
        fixture.Api.SaveInt(5, 7);
        fixture.Pass();

        var expected = new byte[256];
        // Count 1 in two bytes, value 7 in four, id 5 in two. The other 248 bytes are six empty
        // counts, 12 bytes, and 236 of padding.
        byte[] head = [0x01, 0x00, 0x07, 0x00, 0x00, 0x00, 0x05, 0x00];
        head.CopyTo(expected, 0);
        Assert.Equal(expected, fixture.Bytes);
    }

    [Fact]
    public void A_text_is_its_LEB128_byte_count_and_UTF8_bytes_in_the_seventh_section()
    {
        using var fixture = new SavableFixture();
        fixture.Api.SaveString(2, "abc");
        fixture.Pass();

        var bytes = fixture.Bytes!;
        // The six empty sections before the texts take two bytes each, so the text section starts
        // at byte 12.
        Assert.Equal(new byte[12], bytes[..12]);
        Assert.Equal([0x01, 0x00, 0x03, 0x61, 0x62, 0x63, 0x02, 0x00], bytes[12..20]);
        Assert.All(bytes[20..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void Every_section_is_count_values_ids_in_the_fixed_order()
    {
        using var fixture = new SavableFixture();
        var api = fixture.Api;
        // Saved in the reverse of the section order, to show that the file does not follow the
        // order of calls. Within the integers, id 3 still comes before id 1, as saved.
        api.SaveString(9, "é");
        api.SaveDouble(8, -2.0);
        api.SaveFloat(7, 1.5f);
        api.SaveULong(6, ulong.MaxValue);
        api.SaveLong(5, -2);
        api.SaveUInt(4, 0xDEADBEEF);
        api.SaveInt(3, -1);
        api.SaveInt(1, 0x01020304);
        fixture.Pass();

        // The text's length counts bytes, not characters: "é" is one character but C3 A9, so 2.
        // The float 1.5 has the bits 3FC00000, written lowest byte first.
        byte[] expected =
        [
            0x02, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x04, 0x03, 0x02, 0x01, 0x03, 0x00, 0x01, 0x00,
            0x01, 0x00, 0xEF, 0xBE, 0xAD, 0xDE, 0x04, 0x00,
            0x01, 0x00, 0xFE, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x05, 0x00,
            0x01, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x06, 0x00,
            0x01, 0x00, 0x00, 0x00, 0xC0, 0x3F, 0x07, 0x00,
            0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xC0, 0x08, 0x00,
            0x01, 0x00, 0x02, 0xC3, 0xA9, 0x09, 0x00,
        ];
        Assert.Equal(expected, fixture.Bytes![..expected.Length]);
        Assert.Equal(256, fixture.Bytes!.Length);
    }

    /// <summary>
    /// Data size is 12 bytes of empty sections, 2 of count, 1 or 2 of length, the text and 2 of id.
    /// For 238 that is 12 + 2 + 2 + 238 + 2 = 256. For 600 the text ends at 616, and the id then
    /// doubles that to 1232; for 2000 it ends at 2016, giving 4032.
    /// </summary>
    [Theory]
    [InlineData(0, 256)]
    [InlineData(238, 256)] // the data ends exactly at 256
    [InlineData(282, 512)] // 300 bytes of data
    [InlineData(495, 1024)] // the id's 2 bytes cross 512
    [InlineData(600, 1232)] // the text needs more than twice 256: the capacity becomes 616, the id then doubles it
    [InlineData(2000, 4032)]
    public void The_file_is_the_whole_buffer_whose_capacity_grows_by_doubling_from_256(int textBytes, int fileLength)
    {
        using var fixture = new SavableFixture();
        string text = new('x', textBytes);
        fixture.Api.SaveString(1, text);
        fixture.Pass();

        Assert.Equal(fileLength, fixture.Bytes!.Length);
        // The reload shows that the padding, whatever its size, does not disturb reading.
        Assert.Equal(text, fixture.Reload().GetString(1, ""));
    }

    [Fact]
    public void The_LEB128_length_uses_seven_bits_per_byte_least_significant_first()
    {
        using var fixture = new SavableFixture();
        // 0xAC is the low seven bits, 44, with the top bit set because another byte follows. 0x02
        // adds 2 * 128, and 44 + 256 = 300.
        fixture.Api.SaveString(1, new string('x', 300));
        fixture.Pass();

        // 300 = 0b10_0101100: 0xAC then 0x02.
        Assert.Equal([0x01, 0x00, 0xAC, 0x02, (byte)'x'], fixture.Bytes![12..17]);
    }

    [Fact]
    public void A_value_that_ends_exactly_at_the_end_of_the_file_is_read()
    {
        // These bytes stop right after the integers, without the other six counts; a file that
        // ends between sections is read as if the rest were empty.
        var ints = SavableFixture.Load([0x01, 0x00, 0x07, 0x00, 0x00, 0x00, 0x05, 0x00]);
        var texts = SavableFixture.Load([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x01, 0x00, 0x03, 0x61, 0x62, 0x63, 0x02, 0x00]);

        Assert.Equal([(ushort)5], ints.IntIds);
        Assert.Equal([7], ints.Ints);
        Assert.Equal([(ushort)2], texts.StringIds);
        Assert.Equal(["abc"], texts.Strings);
    }

    [Fact]
    public void A_missing_or_empty_file_gives_an_empty_container()
    {
        using var fixture = new SavableFixture();
        AssertEmpty(fixture.Api.DataSource);
        AssertEmpty(SavableFixture.Load([]));
    }

    [Fact]
    public void On_disk_every_type_round_trips_and_a_temporary_file_left_by_a_crash_is_removed_at_load()
    {
        string folder = Directory.CreateTempSubdirectory("cordon-save-").FullName;
        try
        {
            string path = Path.Combine(folder, "slot.sav");
            var context = new SavableContext(path);
            var file = new NativeReadFileInterface();
            var log = new Log();
            var first = new SavableAPI(context, file, log, autoSave: false);
            // Opening a missing file creates nothing; only a pass with a change does.
            Assert.Empty(Directory.GetFiles(folder));
            // All types use id 1, which shows that ids are separate for each type.
            first.SaveInt(1, int.MinValue);
            first.SaveUInt(1, uint.MaxValue);
            first.SaveLong(1, long.MinValue);
            first.SaveULong(1, ulong.MaxValue);
            first.SaveFloat(1, float.NegativeInfinity);
            first.SaveDouble(1, -0.0);
            first.SaveString(1, "Grüße 😀");
            Assert.True(first.Thread.RunPass());
            first.Dispose();
            // Stands in for a crash between writing the temporary file and replacing the real one.
            // It must be placed before the second load, which is what removes it.
            File.WriteAllBytes(path + AtomicFile.TemporarySuffix, [1, 2, 3]);

            using var second = new SavableAPI(context, file, log, autoSave: false);

            Assert.Equal([path], Directory.GetFiles(folder));
            Assert.Equal(int.MinValue, second.GetInt(1, 0));
            Assert.Equal(uint.MaxValue, second.GetUInt(1, 0));
            Assert.Equal(long.MinValue, second.GetLong(1, 0));
            Assert.Equal(ulong.MaxValue, second.GetULong(1, 0));
            Assert.Equal(double.NegativeInfinity, second.GetFloat(1, 0));
            // -0.0 equals 0.0, so only the sign can prove the value survived. The fallback of 1 is
            // positive, so a missing entry fails as well.
            Assert.True(double.IsNegative(second.GetDouble(1, 1)));
            Assert.Equal("Grüße 😀", second.GetString(1, ""));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void AssertEmpty(DataSource data)
    {
        // Counts are unsigned, so a sum of 0 means that each one is 0.
        Assert.Equal(0, data.CountInts + data.CountUInts + data.CountLong + data.CountULong + data.CountFloat + data.CountDouble + data.CountString);
        Assert.Empty(data.IntIds);
        Assert.Empty(data.Ints);
        Assert.Empty(data.Strings);
        Assert.Empty(data.StringIds);
    }
}
