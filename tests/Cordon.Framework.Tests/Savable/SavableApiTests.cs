/*
 * Pins down how the save container stores, finds, deletes and refuses entries, mostly through
 * SavableFixture, whose writer passes are run by hand. Many checks rest on SavedTimes, the counter
 * of changes: a pass writes only when it has moved since the last write. Some tests compare array
 * instances as well as contents, because whether an array is overwritten or replaced matters to a
 * caller that holds on to it.
 */
using System.Buffers.Binary;
using Cordon.Engine.Diagnostics;
using Template.Scripts.Savable;

namespace Cordon.Framework.Tests.Savable;

public class SavableApiTests
{
    [Fact]
    public void A_get_miss_stores_its_default_without_raising_the_counter_and_reaches_the_file_with_the_next_change()
    {
        using var fixture = new SavableFixture();
        var api = fixture.Api;

        Assert.Equal(7, api.GetInt(5, 7));
        Assert.Equal(1, api.DataSource.CountInts);
        Assert.Equal(0UL, api.SavedTimes);
        // The 7 stored by the first miss wins over the new default.
        Assert.Equal(7, api.GetInt(5, 9));
        // Storing a default isn't counted as a change, so the pass has nothing to write.
        Assert.False(fixture.Pass());
        Assert.Null(fixture.Bytes);

        // Deleting an absent id still raises the counter, which is enough to make the next pass
        // write the whole content, the stored default included.
        api.DeleteInt(99);
        Assert.True(fixture.Pass());
        Assert.Equal([(ushort)5], fixture.Reload().DataSource.IntIds);
        Assert.Equal(7, fixture.Api.GetInt(5, 0));
    }

    [Fact]
    public void Saving_an_id_twice_overwrites_the_one_entry_in_place()
    {
        using var fixture = new SavableFixture();
        var api = fixture.Api;
        api.SaveInt(5, 1);
        var values = api.DataSource.Ints;

        api.SaveInt(5, 2);

        Assert.Equal(2UL, api.SavedTimes);
        // An overwrite keeps the array, so a reference taken earlier sees the new value.
        Assert.Same(values, api.DataSource.Ints);
        Assert.Equal([2], api.DataSource.Ints);
    }

    [Fact]
    public void Deleting_an_absent_id_changes_nothing_but_raises_the_counter()
    {
        using var fixture = new SavableFixture();
        var api = fixture.Api;
        api.SaveInt(1, 10);
        var before = api.DataSource;

        api.DeleteInt(2);

        Assert.Equal(2UL, api.SavedTimes);
        Assert.Same(before.IntIds, api.DataSource.IntIds);
        Assert.Same(before.Ints, api.DataSource.Ints);
    }

    [Fact]
    public void Deleting_keeps_the_other_entries_in_their_first_stored_order()
    {
        using var fixture = new SavableFixture();
        var api = fixture.Api;
        api.SaveInt(3, 30);
        api.SaveInt(1, 10);
        api.SaveInt(2, 20);

        api.DeleteInt(1);

        var data = api.DataSource;
        Assert.Equal(2, data.CountInts);
        Assert.Equal([(ushort)3, 2], data.IntIds);
        Assert.Equal([30, 20], data.Ints);
    }

    [Fact]
    public void Duplicate_ids_read_the_first_entry_and_delete_the_last()
    {
        ushort count = 3;
        ushort[] ids = [4, 7, 4];
        int[] values = [1, 2, 3];

        // Id 4 stands at index 0 with value 1 and at index 2 with value 3. The read gives 1; the
        // delete drops index 2 and leaves the first entry.
        Assert.Equal(1, SavableAPIUtils.GetValue(ref count, ref ids, ref values, 4, 0));
        SavableAPIUtils.Delete(ref ids, ref values, ref count, 4);

        Assert.Equal(2, count);
        Assert.Equal([(ushort)4, 7], ids);
        Assert.Equal([1, 2], values);
    }

    [Fact]
    public void Ids_are_independent_per_element_type()
    {
        using var fixture = new SavableFixture();
        var api = fixture.Api;
        api.SaveInt(1, 10);
        api.SaveString(1, "ten");

        api.DeleteInt(1);

        Assert.Equal(0, api.DataSource.CountInts);
        Assert.Equal("ten", api.GetString(1, ""));
        // The id is gone for ints only, so this get misses and returns its default.
        Assert.Equal(-1, api.GetInt(1, -1));
    }

    [Fact]
    public void GetFloat_widens_the_stored_32_bit_value()
    {
        using var fixture = new SavableFixture();
        fixture.Api.SaveFloat(1, 0.1f);

        double read = fixture.Api.GetFloat(1, 0f);

        // Widening keeps the rounding of the 32-bit value, so the result equals 0.1f as a double
        // and not the double 0.1.
        Assert.Equal((double)0.1f, read);
        Assert.NotEqual(0.1, read);
    }

    [Fact]
    public void The_text_ids_array_is_replaced_not_grown()
    {
        using var fixture = new SavableFixture();
        var api = fixture.Api;
        api.SaveString(1, "a");
        var before = api.GetAllIdsOfString();

        api.SaveString(2, "b");

        // The array fetched earlier still has its one id, since the second save put a new array in
        // its place.
        Assert.Equal([(ushort)1], before);
        Assert.Equal([(ushort)1, 2], api.GetAllIdsOfString());
        // The getter hands out the container's own array, not a copy, so callers must not write to
        // it.
        Assert.Same(api.DataSource.StringIds, api.GetAllIdsOfString());
    }

    [Fact]
    public void A_65536th_id_of_one_type_is_refused_with_an_error_and_changes_nothing()
    {
        var file = new MemoryFileInterface();
        // Loading a full section from a file saves making tens of thousands of saves. It holds ids
        // 0 to 65534, which leaves 65535 as the one id still absent.
        file[SavableFixture.Path] = FullIntSection();
        using var fixture = new SavableFixture(file);
        var api = fixture.Api;
        Assert.Equal(SavableAPIUtils.MaxCount, api.DataSource.CountInts);
        var ids = api.DataSource.IntIds;

        api.SaveInt(65535, 1);
        // A refused get still returns the caller's default; it just doesn't store it.
        Assert.Equal(3, api.GetInt(65535, 3));
        // Id 7 is already there, so a full section accepts the overwrite.
        api.SaveInt(7, -7);
        // The limit holds per element type, so the same id is accepted as a uint.
        api.SaveUInt(65535, 1);

        var data = api.DataSource;
        Assert.Equal(SavableAPIUtils.MaxCount, data.CountInts);
        Assert.Same(ids, data.IntIds);
        Assert.Equal(-7, data.Ints[7]);
        // Counts the overwrite of id 7 and the uint save; the two refusals add nothing.
        Assert.Equal(2UL, api.SavedTimes);
        var errors = fixture.LogSink.TextsAt(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("id 65535 refused", e));
        Assert.Contains(errors, e => e.StartsWith("SaveInt", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("GetInt", StringComparison.Ordinal));

        Assert.True(fixture.Pass());
        var reloaded = fixture.Reload().DataSource;
        Assert.Equal(SavableAPIUtils.MaxCount, reloaded.CountInts);
        Assert.Equal(-7, reloaded.Ints[7]);
        Assert.Equal(1, reloaded.CountUInts);
    }

    [Theory]
    [InlineData(0, "absent")]
    [InlineData(1, "unpaired surrogate")]
    [InlineData(2, "unpaired surrogate")]
    public void A_text_that_cannot_be_written_is_refused_with_an_error_and_changes_nothing(int kind, string reason)
    {
        // Built here: a lone surrogate does not survive the test runner's case serialisation.
        string? text = kind switch
        {
            0 => null,
            1 => "a" + (char)0xD800 + "b",
            _ => ((char)0xDC00).ToString(),
        };
        using var fixture = new SavableFixture();
        var api = fixture.Api;

        api.SaveString(1, text!);
        // The get misses on an id of its own, tries to store the bad default, and is refused as
        // the save was. The caller still gets the text it passed.
        Assert.Equal(text, api.GetString(2, text!));

        Assert.Equal(0, api.DataSource.CountString);
        Assert.Equal(0UL, api.SavedTimes);
        var errors = fixture.LogSink.TextsAt(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains(reason, e));
        // The message names the save file, so a log shows which container refused.
        Assert.All(errors, e => Assert.Contains("save.bin", e));
    }

    [Fact]
    public void A_text_with_surrogate_pairs_is_stored()
    {
        using var fixture = new SavableFixture();
        // Surrogates in proper pairs are valid text and must not be caught by the check for lone
        // ones.
        fixture.Api.SaveString(1, "😀𝄞");

        Assert.True(fixture.Pass());
        Assert.Equal("😀𝄞", fixture.Reload().GetString(1, ""));
        Assert.Empty(fixture.LogSink.Entries);
    }

    /// <summary>
    /// Builds a file with n ints: a 2-byte count, then all values at 4 bytes each, then all ids at
    /// 2 bytes each. Value i belongs to id i.
    /// </summary>
    private static byte[] FullIntSection()
    {
        int n = SavableAPIUtils.MaxCount;
        // The last 12 bytes stay zero and are the 2-byte counts of the six other element types,
        // all empty.
        var bytes = new byte[2 + 6 * n + 12];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)n);
        for (int i = 0; i < n; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(2 + 4 * i), i);
            // Ids start after the count and all n values, at 2 + 4n.
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(2 + 4 * n + 2 * i), (ushort)i);
        }
        return bytes;
    }
}
