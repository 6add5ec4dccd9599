/*
 * Turns one input into a damaged variant of it. Mutate works on its own copy and applies its
 * mutations one after another, so each acts on what the last one left. The choices all come from
 * the caller's Random, so equal input and equal generator state give equal output. Adding or
 * reordering a draw, or changing the length of either table, changes what a given state yields.
 */
using System.Text;

namespace Halvane.Caddow.App.Tests.Campaign;

/// <summary>Seeded mutations of an input: byte flips and swaps, cut and repeated chunks, and the texts that hurt parsers (deep nesting, huge numbers, length prefixes).</summary>
public static class Mutator
{
    private static readonly byte[][] Hurtful =
    [
        "1e39"u8.ToArray(), "-1e309"u8.ToArray(), ".inf"u8.ToArray(), "NaN"u8.ToArray(), "2147483648"u8.ToArray(), "-0"u8.ToArray(),
        "&a "u8.ToArray(), "*a"u8.ToArray(), "!!binary "u8.ToArray(), "%YAML 1.1\n"u8.ToArray(), "---\n"u8.ToArray(), "{ref: ../../x}"u8.ToArray(),
        "\"\\u0000\""u8.ToArray(), "\u00ef\u00bb\u00bf"u8.ToArray(), [0xFF, 0xFE], [0x7F, 0xFF, 0xFF, 0xFF], [0x80, 0x00, 0x00, 0x00],
    ];

    private static readonly byte[] Structural = "[]{}:,-\"'\n #&*!|>%@`\t\\"u8.ToArray();

    /// <summary>A mutated copy of <paramref name="seed"/>: one to eight mutations drawn from <paramref name="random"/>.</summary>
    public static byte[] Mutate(byte[] seed, Random random)
    {
        var data = new List<byte>(seed);
        int count = 1 + random.Next(8);
        for (int i = 0; i < count; i++)
        {
            int at = data.Count == 0 ? 0 : random.Next(data.Count);
            // A draw of 8 goes to default, and so does a case whose guard fails: empty data drawn
            // with 0 gets a byte inserted instead of an index out of range.
            switch (random.Next(9))
            {
                case 0 when data.Count > 0:
                    // Exactly one bit flips, so the byte is sure to change.
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when data.Count > 0:
                    data[at] = Structural[random.Next(Structural.Length)];
                    break;
                case 2:
                    data.InsertRange(at, Hurtful[random.Next(Hurtful.Length)]);
                    break;
                case 3 when data.Count > 0:
                    // The cut stops at the end of the data: with 10 bytes and at 7, at most 3 are
                    // removed.
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(64)));
                    break;
                case 4 when data.Count > 0:
                    int length = Math.Min(data.Count - at, 1 + random.Next(256));
                    data.InsertRange(random.Next(data.Count), data.GetRange(at, length));
                    break;
                case 5:
                    // Deep nesting, sometimes past any sensible limit.
                    int depth = random.Next(4) == 0 ? 20_000 + random.Next(40_000) : random.Next(400);
                    string open = random.Next(2) == 0 ? "[" : "{a: ";
                    // The openers are left unclosed, so a parser has to descend through them
                    // before it can find the fault.
                    data.InsertRange(at, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(open, depth))));
                    break;
                case 6:
                    data.RemoveRange(at, data.Count - at);
                    break;
                case 7 when data.Count > 4:
                    // A length prefix or count word overwritten with a huge value.
                    int word = random.Next(data.Count - 4);
                    byte[] big = random.Next(2) == 0 ? [0x7F, 0xFF, 0xFF, 0xFF] : [0x80, 0x00, 0x00, 0x00];
                    for (int b = 0; b < 4; b++)
                    {
                        data[word + b] = big[b];
                    }
                    break;
                default:
                    data.Insert(at, (byte)random.Next(256));
                    break;
            }
        }
        return [.. data];
    }
}
