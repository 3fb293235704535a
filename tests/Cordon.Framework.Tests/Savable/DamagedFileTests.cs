/*
 * Loads save files that are cut short, overwritten, random or built with false lengths, and checks
 * that loading returns what it could read instead of throwing. SaveContent measures the memory
 * used by each load and turns the result into one list of entries per element type, which makes
 * contents comparable. The memory limits matter as much as the contents: a length or count stated
 * in the file must not decide how much is allocated before it is checked against the bytes
 * present.
 */
using CsCheck;

namespace Cordon.Framework.Tests.Savable;

public class DamagedFileTests
{
    // Strings, ids and arrays cost more in memory than in the file, by a bounded factor; a fixed part covers
    // the reader objects.
    private const int AllocationPerFileByte = 32;
    private const int FixedAllocation = 8192;

    [Fact]
    public void A_valid_file_cut_at_every_offset_loads_only_entries_of_the_original()
    {
        var whole = ValidFile();
        var original = SaveContent.Of(SavableFixture.Load(whole));

        // Both ends are included: the empty file and the whole one.
        for (int cut = 0; cut <= whole.Length; cut++)
        {
            var (data, allocated) = SaveContent.LoadMeasured(whole[..cut]);

            var loaded = SaveContent.Of(data);
            for (int type = 0; type < SaveContent.Types; type++)
            {
                // A cut may lose entries but must not alter one or make one up.
                Assert.Subset(original[type].ToHashSet(), loaded[type].ToHashSet());
            }
            Assert.InRange(allocated, 0, (long)AllocationPerFileByte * cut + FixedAllocation);
        }
        Assert.Equal(original, SaveContent.Of(SaveContent.LoadMeasured(whole).Data));
        // Five entries in each section, so the subset checks above had something to compare.
        Assert.All(original, section => Assert.Equal(5, section.Count));
    }

    [Fact]
    public void Random_and_overwritten_bytes_load_without_a_failure_within_bounded_memory_and_rewrite_to_the_same_content()
    {
        var valid = ValidFile();
        // Picks one to six offsets over the whole file, six replacement bytes and a cut. Offsets
        // at or past the cut are skipped, so one sample can be both shortened and overwritten.
        var overwritten = Gen.Select(Gen.Int[0, valid.Length - 1].Array[1, 6], Gen.Byte.Array[6], Gen.Int[0, valid.Length], (at, with, cut) =>
        {
            // A range of an array is a new array, so the shared valid bytes stay intact between
            // samples.
            var bytes = valid[..cut];
            for (int i = 0; i < at.Length; i++)
            {
                if (at[i] < cut)
                {
                    bytes[at[i]] = with[i];
                }
            }
            return bytes;
        });
        Gen.OneOf(Gen.Byte.Array[0, 4000], overwritten).Sample(bytes =>
        {
            var (data, allocated) = SaveContent.LoadMeasured(bytes);

            Assert.InRange(allocated, 0, (long)AllocationPerFileByte * bytes.Length + FixedAllocation);
            var content = SaveContent.Of(data);
            // Whatever was salvaged must survive being written and loaded again unchanged.
            Assert.Equal(content, SaveContent.Of(SavableFixture.Load(SaveContent.Encode(data))));
        }, iter: 500);
    }

    private static byte[] ValidFile()
    {
        using var fixture = new SavableFixture();
        var api = fixture.Api;
        for (ushort id = 0; id < 5; id++)
        {
            // Ints and texts use ids of their own, 10 to 14 and 20 to 24, while the other types
            // share 0 to 4.
            api.SaveInt((ushort)(10 + id), -id);
            api.SaveUInt(id, (uint)id * 7);
            api.SaveLong(id, long.MinValue + id);
            api.SaveULong(id, ulong.MaxValue - id);
            api.SaveFloat(id, id / 3f);
            api.SaveDouble(id, -id / 7.0);
            // In UTF-8 the ending takes 6 bytes, so the texts are 6, 76, 146, 216 and 286 bytes
            // long. That covers lengths on both sides of 127, the most that a 7-bit length prefix
            // holds in one byte.
            api.SaveString((ushort)(20 + id), new string((char)('a' + id), id * 70) + "é😀");
        }
        fixture.Pass();
        return fixture.Bytes!;
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F })] // 2^35 - 1
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })] // 2^32 - 1
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })] // 2^31 - 1
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })] // more than five bytes
    [InlineData(new byte[] { 0x80, 0x80 })] // the length itself is cut
    [InlineData(new byte[] { 0x10, 0x61, 0x62, 0x63 })] // 16 bytes stated, 3 there
    public void A_text_whose_stated_length_runs_past_the_end_ends_loading_there(byte[] badText)
    {
        byte[] before = [0x01, 0x00, 0x07, 0x00, 0x00, 0x00, 0x05, 0x00, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x02, 0x00, 0x02, 0x6F, 0x6B];
        // The bytes after the bad text must not be read as further entries.
        byte[] bytes = [.. before, .. badText, 0x01, 0x00, 0x02, 0x00];

        var (data, allocated) = SaveContent.LoadMeasured(bytes);

        Assert.Equal([7], data.Ints);
        Assert.Equal([(ushort)5], data.IntIds);
        Assert.Equal(0, data.CountString);
        Assert.Empty(data.Strings);
        // The limit is the fixed part alone, so a stated length of gigabytes must not lead to a
        // buffer of that size.
        Assert.InRange(allocated, 0, FixedAllocation);
    }

    [Fact]
    public void A_count_whose_entries_cannot_be_there_ends_loading_there()
    {
        byte[] bytes = [0x01, 0x00, 0x07, 0x00, 0x00, 0x00, 0x05, 0x00, 0xFF, 0xFF, 0x01, 0x00, 0x02, 0x00, .. new byte[240]];

        var (data, allocated) = SaveContent.LoadMeasured(bytes);

        Assert.Equal([7], data.Ints);
        var content = SaveContent.Of(data);
        // Section 0 holds the ints read before the bad count. The rest must be empty, as loading
        // doesn't resume further on.
        Assert.All(content.Skip(1), section => Assert.Empty(section));
        Assert.InRange(allocated, 0, FixedAllocation);
    }
}
