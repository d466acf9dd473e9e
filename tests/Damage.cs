using System.IO.Compression;
using System.Text;

namespace Orvu.Testing;

/// <summary>
/// Seeded hostile input for the readers of downloaded and saved bytes: random bytes, cuts, changed bytes, and JSON whose values
/// are swapped for hostile ones. The same seed gives the same cases.
/// </summary>
internal static class Damage
{
    private static readonly string[] HostileValues =
    [
        "null", "\"\"", "\"\\ud800\"", "\"x\\udc00\"", "-1", "0", "2147483648", "-9223372036854775809", "1e400", "-0.5", "true",
        "[]", "{}", "[null]", "{\"\":null}", "\"../../x\"", "\".\"", "\"a\\\\b\"", "\"0.0.0.0.0\"", "NaN",
        new string('[', 300) + new string(']', 300), "\"" + new string('x', 5000) + "\"",
    ];

    private static readonly string[] HostileNames =
    [
        ".", "..", "x/..", "x/../..", "/x", "\\x", "a\\b", "a\\..\\..\\b", "./a", "a//b", "a/./b", "a", "a/b", "A", "a/b/c",
        "b/", "dup", "dup", "../../x", "..\\..\\..\\x", "a/../../../x", "x\0y", "hotfix.dll.bytes", "_", "\u732b/\u732b",
    ];

    /// <summary>Reads each case. Fails on any error but the reader's own, and on a case that allocates more than the bound.</summary>
    /// <param name="mostBytes">What one case may allocate.</param>
    /// <param name="onWorkers">Counts what every thread allocates, for a reader that hands work to others.</param>
    /// <returns>How many cases gave a value, and how many the reader refused.</returns>
    public static (int Read, int Refused) Check(
        IEnumerable<byte[]> cases, Action<byte[]> read, Func<Exception, bool> isOwnError, long mostBytes, bool onWorkers = false)
    {
        var (index, refused) = (0, 0);
        foreach (var bytes in cases)
        {
            var before = Allocated(onWorkers);
            var error = Record.Exception(() => read(bytes));
            var allocated = Allocated(onWorkers) - before;
            var name = $"case {index} ({Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 64)))})";
            Assert.True(error is null || isOwnError(error), $"{name}: {error}");
            Assert.True(allocated <= mostBytes, $"{name} allocated {allocated} bytes");
            refused += error is null ? 0 : 1;
            index++;
        }

        return (index - refused, refused);
    }

    /// <summary>
    /// Reads each text, as <see cref="Check"/> does bytes. A case may allocate 64 KB, or 2 KB a character when it is longer.
    /// </summary>
    public static (int Read, int Refused) CheckTexts(IEnumerable<string> cases, Action<string> read, Func<Exception, bool> isOwnError)
    {
        var (index, refused) = (0, 0);
        foreach (var text in cases)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var error = Record.Exception(() => read(text));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var name = $"case {index} (\"{(text.Length > 80 ? text[..80] + "..." : text)}\")";
            Assert.True(error is null || isOwnError(error), $"{name}: {error}");
            Assert.True(allocated <= Math.Max(64 * 1024, 2048L * text.Length), $"{name} allocated {allocated} bytes");
            refused += error is null ? 0 : 1;
            index++;
        }

        return (index - refused, refused);
    }

    /// <summary>
    /// Expressions in turn: random runs of words, cuts of sound texts, sound texts with a word put in, and nesting of one of
    /// the openings around a word, mostly up to 300 levels and every 200th case up to 30,000, sometimes left open.
    /// </summary>
    public static IEnumerable<string> OfExpressions(string[] sound, string[] words, string[] openings, int count, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var text = random.GetItems(sound, 1)[0];
            var at = random.Next(text.Length);
            var depth = random.Next(1, i % 200 == 3 ? 30_000 : 300);
            var closing = Math.Max(0, random.Next(3) == 0 ? depth - random.Next(2) : depth);
            yield return (i % 4) switch
            {
                0 => string.Concat(random.GetItems(words, random.Next(1, 12))),
                1 => text[..random.Next(1, text.Length + 1)],
                2 => text[..at] + random.GetItems(words, 1)[0] + text[(at + random.Next(2))..],
                _ => string.Concat(Enumerable.Repeat(random.GetItems(openings, 1)[0], depth)) + random.GetItems(words, 1)[0]
                    + new string(')', closing),
            };
        }
    }

    /// <summary>Random bytes, and cuts of the intact input and copies with a few bytes changed, in turn.</summary>
    public static IEnumerable<byte[]> Of(byte[] intact, int count, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
            yield return Varied(intact, random, i % 3);
    }

    /// <summary>As <see cref="Of"/>, and every fourth case the text with one value or key swapped for a hostile one.</summary>
    public static IEnumerable<byte[]> OfJson(string intact, int count, int seed)
    {
        var (random, bytes) = (new Random(seed), Encoding.UTF8.GetBytes(intact));
        for (var i = 0; i < count; i++)
            yield return i % 4 == 3 ? Encoding.UTF8.GetBytes(Tampered(intact, random)) : Varied(bytes, random, i % 4);
    }

    /// <summary>Zip archives of hostile names, and damaged copies of a sound one.</summary>
    public static IEnumerable<byte[]> OfArchives(int count, int seed)
    {
        var random = new Random(seed);
        var sound = Archive([("a/b.txt", "first"u8.ToArray()), ("c.txt", new byte[3000]), ("hotfix.dll.bytes", "code"u8.ToArray())]);
        for (var i = 0; i < count; i++)
        {
            if (i % 2 == 1)
            {
                yield return Varied(sound, random, i / 2 % 3);
                continue;
            }

            var entries = Enumerable.Range(0, random.Next(1, 5))
                .Select(_ => (random.GetItems(HostileNames, 1)[0], new byte[random.Next(0, 3) * 700]))
                .ToList();
            yield return Archive(entries);
        }
    }

    /// <summary>
    /// Unpacks into a folder that exists in half of the cases, and then checks that nothing went beside it or in its place, nor
    /// into the two folders above it. The folder is emptied only when something was written, since file systems are slow to make
    /// and delete folders.
    /// </summary>
    public sealed class Sandbox
    {
        private readonly string _folder;
        private readonly string[] _above;
        private int _cases;

        public Sandbox(string folder)
        {
            _folder = Directory.CreateDirectory(folder).FullName;
            _above = [Path.Combine(_folder, "one"), Path.Combine(_folder, "one", "two")];
            Directory.CreateDirectory(_above[^1]);
            Target = Path.Combine(_above[^1], "target");
        }

        public string Target { get; }

        public void Unpack(Action<string> unpack)
        {
            var exists = _cases++ % 200 < 100;
            if (exists)
                Directory.CreateDirectory(Target);
            else if (Directory.Exists(Target))
                Directory.Delete(Target, recursive: true);

            try
            {
                unpack(Target);
            }
            finally
            {
                var beside = Directory.GetFileSystemEntries(_folder, "*", SearchOption.AllDirectories)
                    .Select(Path.GetFullPath)
                    .Where(entry => entry != Target && !entry.StartsWith(Target + Path.DirectorySeparatorChar) && !_above.Contains(entry));
                Assert.True(!File.Exists(Target) && !beside.Any(), $"written beside or in place of {Target}");
                if (Directory.Exists(Target) && Directory.EnumerateFileSystemEntries(Target).Any())
                    Directory.Delete(Target, recursive: true);
            }
        }
    }

    private static byte[] Varied(byte[] intact, Random random, int kind)
    {
        switch (kind)
        {
            case 0:
                return random.GetItems<byte>([.. Enumerable.Range(0, 256).Select(b => (byte)b)], random.Next(0, intact.Length * 2));
            case 1:
                return intact[..random.Next(0, intact.Length)];
            default:
                var changed = intact.ToArray();
                for (var n = random.Next(1, 4); n > 0 && changed.Length > 0; n--)
                    changed[random.Next(changed.Length)] ^= (byte)(random.Next(2) == 0 ? 1 << random.Next(8) : random.Next(1, 256));

                return changed;
        }
    }

    /// <summary>Swaps what follows a random ':', ',' or '[' up to the next ',', '}' or ']' for a hostile value.</summary>
    private static string Tampered(string json, Random random)
    {
        var starts = json.Select((c, i) => c is ':' or ',' or '[' ? i + 1 : -1).Where(i => i > 0).ToArray();
        if (starts.Length == 0)
            return json;

        var start = starts[random.Next(starts.Length)];
        var end = json.IndexOfAny([',', '}', ']'], start);
        return json[..start] + random.GetItems(HostileValues, 1)[0] + (end < 0 ? "" : json[end..]);
    }

    private static long Allocated(bool onWorkers) =>
        onWorkers ? GC.GetTotalAllocatedBytes(precise: true) : GC.GetAllocatedBytesForCurrentThread();

    /// <summary>A zip archive of the entries as they are given, the same name twice if need be.</summary>
    public static byte[] Archive(IEnumerable<(string Name, byte[] Content)> entries)
    {
        var bytes = new MemoryStream();
        using (var archive = new ZipArchive(bytes, ZipArchiveMode.Create))
        {
            foreach (var (name, content) in entries)
            {
                using var entry = archive.CreateEntry(name).Open();
                entry.Write(content);
            }
        }

        return bytes.ToArray();
    }
}
