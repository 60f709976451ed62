/*
 * Turns a sound store file or profile text into one damaged Sample, filling either its Store or
 * its Profile and leaving the other null. Make chooses the damage by kind and draws its random
 * choices from the Random it is given, while index picks the rare extreme sizes, so equal inputs
 * and an equal random state give the same sample. Structured damage is spliced in by replacing
 * known tags; where a tag is absent, Replace changes nothing and the text passes through without
 * that damage.
 */
using System.Text;

namespace Curbside.Tools.TrustSuites;

/// <summary>Makes one damaged store file or profile text of a given kind from the sound ones.</summary>
public static class Mutator
{
    /// <summary>
    /// Follows the enum, but a kind added there without its own case in Make falls into the default
    /// branch.
    /// </summary>
    public static int Kinds => Enum.GetValues<Mutation>().Length;

    /// <summary>Text an entity would expand to; it must never reach the profile.</summary>
    public const string EntityMarker = "EXPANDED-ENTITY";

    /// <summary>
    /// Each name must occur in the sound profile with an opening and a closing tag, because Make
    /// cuts out the text between the two.
    /// </summary>
    private static readonly string[] ProfileFields =
        ["Cash", "CurrentChallenge", "SelectedChallenge", "OverallSound", "IsSteeringControls", "SelectedCar", "CurrentXP", "GraphicsSettings", "JobsDone", "PlayTime", "TutorialDone"];

    /// <summary>
    /// Values at or past the edge of number parsing: 2147483648 is one more than the largest int,
    /// 1e39 exceeds a float but fits a double, the longest is 2 to the power 128, and 1e-50 is too
    /// small for a float. Others test a decimal comma, non-Latin digits, a double sign and blanks.
    /// </summary>
    private static readonly string[] BadNumbers =
        ["99999999999", "-99999999999", "1e39", "-1e39", "NaN", "INF", "-INF", "2147483648", "0x10", "1,5", "", " ", "١٢٣", "+-1", "1e-50", "340282366920938463463374607431768211456"];

    /// <summary>
    /// The store and the profile must not be empty, since the flips index into them. Samples that
    /// add markup or change the encoding set NoPrefixOracle; flips, cuts, random bytes and replaced
    /// field values leave it false.
    /// </summary>
    public static Sample Make(Mutation kind, Random r, byte[] store, string profile, int index)
    {
        switch (kind)
        {
            case Mutation.StoreBitFlips: return new Sample(kind, FlipBits(store, r), null);
            case Mutation.ProfileBitFlips: return new Sample(kind, null, FlipBits(profile, r));
            // Next stays below the length, so at least one byte is lost, and a cut at 0 leaves an
            // empty file.
            case Mutation.StoreTruncated: return new Sample(kind, store[..r.Next(store.Length)], null);
            case Mutation.ProfileTruncated: return new Sample(kind, null, profile[..r.Next(profile.Length)]);
            case Mutation.StoreBytesInsertedOrDeleted:
            {
                // Removes or inserts 1 to 16 bytes. A removal is clipped at the end: at position
                // 95 of 100, a draw of 10 removes 5.
                var bytes = store.ToList();
                int at = r.Next(bytes.Count);
                if (r.Next(2) == 0) bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + r.Next(16)));
                else bytes.InsertRange(at, Enumerable.Range(0, 1 + r.Next(16)).Select(_ => (byte)r.Next(256)));
                return new Sample(kind, bytes.ToArray(), null);
            }
            case Mutation.StoreEncoding:
            {
                string text = Encoding.UTF8.GetString(store);
                // In order: UTF-16 little-endian with its byte order mark, big-endian without one,
                // UTF-8 with a mark, and Latin-1, where the two added letters become the bytes E9
                // FC, which are not valid UTF-8.
                byte[] bytes = r.Next(4) switch
                {
                    0 => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
                    1 => Encoding.BigEndianUnicode.GetBytes(text),
                    2 => [.. Encoding.UTF8.GetPreamble(), .. store],
                    _ => Encoding.Latin1.GetBytes(text.Replace("<preferences>", "<preferences>\u00e9\u00fc")),
                };
                return new Sample(kind, bytes, null, NoPrefixOracle: true);
            }
            case Mutation.Nesting:
            {
                // Indexes 0, 7, 14 and so on get the full 300,000 levels; the others get 1 to
                // 50,000.
                int depth = index % 7 == 0 ? 300_000 : 1 + r.Next(50_000);
                string open = string.Concat(Enumerable.Repeat("<a>", depth)), close = string.Concat(Enumerable.Repeat("</a>", depth));
                if (r.Next(2) == 0)
                {
                    string text = Encoding.UTF8.GetString(store).Replace("</preferences>", $"<string key=\"Deep\">{open}{close}</string></preferences>");
                    return new Sample(kind, Encoding.UTF8.GetBytes(text), null, NoPrefixOracle: true);
                }
                return new Sample(kind, null, profile.Replace("</SaveData>", $"<Extra>{open}{close}</Extra></SaveData>"), NoPrefixOracle: true);
            }
            case Mutation.EntityExpansion:
            {
                // Each level repeats the one before ten times, so d holds 1000 copies of the
                // 15-character marker, 15,000 characters in all.
                const string laughs = "<!DOCTYPE x [<!ENTITY a \"" + EntityMarker + "\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\"><!ENTITY d \"&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;\">]>";
                if (r.Next(2) == 0)
                {
                    string text = Encoding.UTF8.GetString(store).Replace("<preferences>", laughs + "<preferences><string key=\"X\">&d;</string>");
                    return new Sample(kind, Encoding.UTF8.GetBytes(text), null, NoPrefixOracle: true);
                }
                // The entity is used only if the sound profile holds exactly 12345 as Cash; with
                // another value just the declaration would be added.
                return new Sample(kind, null, profile.Replace("<SaveData ", laughs + "<SaveData ").Replace("<Cash>12345</Cash>", "<Cash>&d;</Cash>"), NoPrefixOracle: true);
            }
            case Mutation.ExternalEntity:
            {
                // The entity names a local file, so a reader that resolves it would pull that
                // file's text into a value.
                const string external = "<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]>";
                if (r.Next(2) == 0)
                {
                    string text = Encoding.UTF8.GetString(store).Replace("<preferences>", external + "<preferences><string key=\"X\">&e;</string>");
                    return new Sample(kind, Encoding.UTF8.GetBytes(text), null, NoPrefixOracle: true);
                }
                // This likewise depends on the sound profile having 17 as JobsDone.
                return new Sample(kind, null, profile.Replace("<SaveData ", external + "<SaveData ").Replace("<JobsDone>17</JobsDone>", "<JobsDone>&e;</JobsDone>"), NoPrefixOracle: true);
            }
            case Mutation.HugeAndNonFiniteNumbers:
            case Mutation.FieldGarbage:
            {
                string field = ProfileFields[r.Next(ProfileFields.Length)];
                string bad = kind == Mutation.FieldGarbage ? RandomText(r) : BadNumbers[r.Next(BadNumbers.Length)];
                // Skips the opening tag: for Cash that is the name's 4 characters plus 2 brackets,
                // so start lands on the first character of the value.
                int start = profile.IndexOf($"<{field}>", StringComparison.Ordinal) + field.Length + 2;
                int end = profile.IndexOf($"</{field}>", StringComparison.Ordinal);
                return new Sample(kind, null, profile[..start] + System.Security.SecurityElement.Escape(bad) + profile[end..]);
            }
            case Mutation.DuplicateKeys:
            {
                // The store gets the key Other twice with different values, plus one more
                // GDPRAccepted; the profile gets one more GraphicsSettings at its end.
                if (r.Next(2) == 0)
                {
                    string text = Encoding.UTF8.GetString(store).Replace("</preferences>", "<int key=\"GDPRAccepted\">0</int><string key=\"Other\">x</string><string key=\"Other\">y</string></preferences>");
                    return new Sample(kind, Encoding.UTF8.GetBytes(text), null, NoPrefixOracle: true);
                }
                return new Sample(kind, null, profile.Replace("</SaveData>", "<GraphicsSettings>0</GraphicsSettings></SaveData>"), NoPrefixOracle: true);
            }
            case Mutation.ManyCars:
            {
                // Indexes 12, 512, 1012 and so on get 100,000 cars, the others 1 to 2000. The ids
                // run from 0 to 8 and repeat, so more than nine cars always include duplicates.
                int cars = index % 500 == 12 ? 100_000 : 1 + r.Next(2000);
                var sb = new StringBuilder(cars * 120);
                for (int i = 0; i < cars; i++) sb.Append($"<Car><CarID>{i % 9}</CarID><FrontCamberAngle>0.5</FrontCamberAngle></Car>");
                return new Sample(kind, null, profile.Replace("</BoughtCars>", sb + "</BoughtCars>"), NoPrefixOracle: true);
            }
            // Handles UnreadableEntry with random text in an int entry. The text can by chance be
            // a proper number, so a sample of this kind is not certain to be unreadable.
            default:
            {
                string text = Encoding.UTF8.GetString(store).Replace("</preferences>", $"<int key=\"X\">{System.Security.SecurityElement.Escape(RandomText(r))}</int></preferences>");
                return new Sample(kind, Encoding.UTF8.GetBytes(text), null, NoPrefixOracle: true);
            }
        }
    }

    /// <summary>
    /// Works on a copy, because the caller's sound bytes serve other samples. Makes 1 to 4 flips;
    /// two on the same bit cancel out, so the result can equal the input.
    /// </summary>
    private static byte[] FlipBits(byte[] bytes, Random r)
    {
        var copy = (byte[])bytes.Clone();
        for (int i = 1 + r.Next(4); i > 0; i--)
        {
            int at = r.Next(copy.Length);
            copy[at] ^= (byte)(1 << r.Next(8));
        }
        return copy;
    }

    /// <summary>
    /// Flips only the low eight bits of a character, so plain ASCII stays below U+0100: A (0x41)
    /// with its top bit flipped becomes 0xC1. Control characters, which XML may forbid, can also
    /// result.
    /// </summary>
    private static string FlipBits(string text, Random r)
    {
        var chars = text.ToCharArray();
        for (int i = 1 + r.Next(4); i > 0; i--)
        {
            int at = r.Next(chars.Length);
            chars[at] = (char)(chars[at] ^ (1 << r.Next(8)));
        }
        return new string(chars);
    }

    /// <summary>
    /// Gives 0 to 11 characters, so the text may be empty.
    /// </summary>
    private static string RandomText(Random r)
    {
        const string pool = "abcxyz0123456789-+.eE ,;\u00e9\u4e2d";
        return new string(Enumerable.Range(0, r.Next(12)).Select(_ => pool[r.Next(pool.Length)]).ToArray());
    }
}
