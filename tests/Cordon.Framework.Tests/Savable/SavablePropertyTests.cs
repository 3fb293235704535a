/*
 * Runs random saves, deletes and gets against both a save container and a plain list model, and
 * compares the two after the run and again after a reload. Values are held in the model as exact
 * text, with floating-point numbers as their bits, so a single changed bit shows. The model also
 * copies the container's rules on order and on the change counter. Apply carries out the changes,
 * while Read carries out a get and returns its result in the same text form.
 */
using System.Globalization;
using System.Text;
using CsCheck;

namespace Cordon.Framework.Tests.Savable;

public class SavablePropertyTests
{
    private enum Kind
    {
        Save,
        Delete,
        Get,
    }

    /// <summary>
    /// Type is 0 to 6 for int, uint, long, ulong, float, double and string. Value must be boxed as
    /// exactly that type, because Apply and Read unbox it with a direct cast.
    /// </summary>
    private sealed record Operation(int Type, Kind Kind, ushort Id, object Value)
    {
        public override string ToString() => $"{Kind} type {Type} id {Id} = {Exact(Value)}";
    }

    /// <summary>
    /// Random bit patterns reach NaNs with odd payloads and subnormal numbers; the fixed list makes
    /// sure that the special values come up often.
    /// </summary>
    private static readonly Gen<float> _floats = Gen.OneOf(
        Gen.UInt.Select(BitConverter.UInt32BitsToSingle),
        Gen.OneOf(float.NaN, -float.NaN, -0f, 0f, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.MinValue, float.Epsilon, 0.1f));

    private static readonly Gen<double> _doubles = Gen.OneOf(
        Gen.ULong.Select(BitConverter.UInt64BitsToDouble),
        Gen.OneOf(double.NaN, BitConverter.UInt64BitsToDouble(0x7FF0_0000_0000_0001), -0.0, 0.0, double.PositiveInfinity, double.NegativeInfinity, double.MaxValue, double.MinValue, double.Epsilon));

    /// <summary>
    /// Surrogate code points are filtered out because the container refuses lone ones. The last
    /// choice gives texts of 120 to 3000 letters, to cover lengths around and above 127 bytes.
    /// </summary>
    private static readonly Gen<string> _texts = Gen.OneOf(
        Gen.Const(""),
        Gen.OneOf("😀𝄞", "\0", "Grüße", "\uFFFD", "\U0010FFFF"),
        Gen.Int[0, 0x10FFFF].Where(c => c is < 0xD800 or > 0xDFFF).Array[1, 24].Select(Runes),
        Gen.Char['a', 'z'].Array[120, 3000].Select(chars => new string(chars)));

    /// <summary>
    /// Save is listed twice, so about half of the operations are saves. Only 13 ids are in play,
    /// which makes overwrites, hits and deletes of present ids frequent. A value is drawn for each
    /// type, and the operation's type picks one.
    /// </summary>
    private static readonly Gen<Operation> _operations = Gen.Select(
        Gen.Int[0, 6], Gen.OneOf(Kind.Save, Kind.Save, Kind.Delete, Kind.Get), Gen.UShort[0, 12],
        Gen.OneOf(Gen.Int, Gen.OneOf(int.MinValue, int.MaxValue, 0, -1)),
        Gen.OneOf(Gen.UInt, Gen.OneOf(uint.MaxValue, 0u)),
        Gen.OneOf(Gen.Long, Gen.OneOf(long.MinValue, long.MaxValue, 0L)),
        Gen.OneOf(Gen.ULong, Gen.OneOf(ulong.MaxValue, 0UL)),
        _floats, _doubles, _texts,
        (type, kind, id, i, u, l, ul, f, d, s) => new Operation(type, kind, id, type switch
        {
            0 => i,
            1 => u,
            2 => l,
            3 => ul,
            4 => f,
            5 => d,
            _ => (object)s,
        }));

    [Fact]
    public void Random_saves_deletes_and_gets_match_a_model_and_read_back_bit_for_bit()
    {
        _operations.Array[0, 150].Sample(operations =>
        {
            using var fixture = new SavableFixture();
            var api = fixture.Api;
            var model = new List<(ushort Id, string Value)>[SaveContent.Types];
            for (int t = 0; t < model.Length; t++)
            {
                model[t] = [];
            }
            ulong changes = 0;

            foreach (var op in operations)
            {
                var entries = model[op.Type];
                int at = entries.FindIndex(e => e.Id == op.Id);
                string value = Exact(op.Value);
                switch (op.Kind)
                {
                    case Kind.Save:
                        Apply(api, op);
                        if (at >= 0)
                        {
                            // An overwrite keeps its place in the list, as order is compared too.
                            entries[at] = (op.Id, value);
                        }
                        else
                        {
                            entries.Add((op.Id, value));
                        }
                        // Raised for an overwrite as well as for a new entry.
                        changes++;
                        break;
                    case Kind.Delete:
                        Apply(api, op);
                        if (at >= 0)
                        {
                            entries.RemoveAt(at);
                        }
                        // Outside the check above on purpose: deleting an absent id counts as a
                        // change.
                        changes++;
                        break;
                    default:
                        string expected = at >= 0 ? entries[at].Value : value;
                        if (at < 0)
                        {
                            // A miss stores the default it was given, yet leaves the change count
                            // alone.
                            entries.Add((op.Id, value));
                        }
                        Assert.Equal(Widened(op.Type, expected), Read(api, op));
                        break;
                }
                Assert.Equal(changes, api.SavedTimes);
            }

            // Lists are compared in order, so entries must stand in the order they were first
            // stored.
            Assert.Equal(model, SaveContent.Of(api.DataSource));
            Assert.Equal(changes > 0, fixture.Pass());
            var reloaded = SaveContent.Of(fixture.Reload().DataSource);
            // Without a change nothing was written, so defaults stored by gets are lost and the
            // reload equals an empty file. With at least one change they are saved along with the
            // rest.
            Assert.Equal(changes > 0 ? model : SaveContent.Of(SavableFixture.Load([])), reloaded);
            Assert.Empty(fixture.LogSink.Entries);
        }, iter: 300);
    }

    /// <summary>
    /// Handles saves and deletes only. The second group of cases takes any kind other than Save as
    /// a delete, so a get must go to Read instead.
    /// </summary>
    private static void Apply(Template.Scripts.Savable.SavableAPI api, Operation op)
    {
        switch (op.Type, op.Kind)
        {
            case (0, Kind.Save): api.SaveInt(op.Id, (int)op.Value); break;
            case (1, Kind.Save): api.SaveUInt(op.Id, (uint)op.Value); break;
            case (2, Kind.Save): api.SaveLong(op.Id, (long)op.Value); break;
            case (3, Kind.Save): api.SaveULong(op.Id, (ulong)op.Value); break;
            case (4, Kind.Save): api.SaveFloat(op.Id, (float)op.Value); break;
            case (5, Kind.Save): api.SaveDouble(op.Id, (double)op.Value); break;
            case (6, Kind.Save): api.SaveString(op.Id, (string)op.Value); break;
            case (0, _): api.DeleteInt(op.Id); break;
            case (1, _): api.DeleteUInt(op.Id); break;
            case (2, _): api.DeleteLong(op.Id); break;
            case (3, _): api.DeleteULong(op.Id); break;
            case (4, _): api.DeleteFloat(op.Id); break;
            case (5, _): api.DeleteDouble(op.Id); break;
            default: api.DeleteString(op.Id); break;
        }
    }

    /// <summary>What the get operation returns, as exact text (the float getter's 64-bit result by its bits).</summary>
    private static string Read(Template.Scripts.Savable.SavableAPI api, Operation op) => op.Type switch
    {
        0 => Exact(api.GetInt(op.Id, (int)op.Value)),
        1 => Exact(api.GetUInt(op.Id, (uint)op.Value)),
        2 => Exact(api.GetLong(op.Id, (long)op.Value)),
        3 => Exact(api.GetULong(op.Id, (ulong)op.Value)),
        4 => Exact(api.GetFloat(op.Id, (float)op.Value)),
        5 => Exact(api.GetDouble(op.Id, (double)op.Value)),
        _ => api.GetString(op.Id, (string)op.Value),
    };

    /// <summary>
    /// The model keeps a float as its 32 bits, but the float getter returns a double, so the
    /// expected text has to be converted. For 1f, "1065353216" becomes "4607182418800017408", the
    /// bits of 1.0. Other types pass through unchanged.
    /// </summary>
    private static string Widened(int type, string exact) =>
        type == 4 ? Exact((double)BitConverter.UInt32BitsToSingle(uint.Parse(exact, CultureInfo.InvariantCulture))) : exact;

    /// <summary>
    /// Bits are used because NaN doesn't equal itself and -0 equals 0, which would hide or invent
    /// differences. The float and double cases must come before IFormattable, which both types
    /// implement.
    /// </summary>
    private static string Exact(object value) => value switch
    {
        float f => BitConverter.SingleToUInt32Bits(f).ToString(CultureInfo.InvariantCulture),
        double d => BitConverter.DoubleToUInt64Bits(d).ToString(CultureInfo.InvariantCulture),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => (string)value,
    };

    private static string Runes(int[] scalars)
    {
        var text = new StringBuilder();
        foreach (int scalar in scalars)
        {
            // Rune throws on a surrogate code point, so the generator's filter is a precondition
            // here. Scalars above 0xFFFF add two chars.
            text.Append(new Rune(scalar).ToString());
        }
        return text.ToString();
    }
}
