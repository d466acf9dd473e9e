namespace Lumwick.Orvu.SimWorld;

public sealed partial class SimWorldSvSerializer
{
    /// <summary>
    /// One try at saving every root whole again, on the thread that makes it, which lives as long as the try. What it leaves to
    /// the file: whether the file is whole again, the renames that the roots it saved no longer need, and a commit in doubt.
    /// </summary>
    private sealed class CatchUpTry(bool fresh)
    {
        public int Thread { get; } = Environment.CurrentManagedThreadId;

        /// <summary>Whether a store in doubt, or a root that does not fit, has ended the try.</summary>
        public bool Failed { get; set; }

        /// <summary>
        /// In a new file: the paths whose own save failed in any root, for which it takes what the save holds. Null when the
        /// roots go into the save itself.
        /// </summary>
        public List<string>? Carried { get; } = fresh ? [] : null;

        // Of the root being saved: the root, when it goes into the save itself; the nodes too large for their files, left as the
        // file holds them; the largest node of the attempt; and whether a node too large for its file failed the commit.
        public string? Rewriting { get; private set; }

        public HashSet<string> TooLarge { get; } = new(StringComparer.Ordinal);

        public (string? Path, int Size) Largest { get; set; }

        public bool RootTooLarge { get; set; }

        // Of the attempt's walk: the paths that it came by, those whose own save failed, which keep what the file holds for
        // them and below them, and those that it wrote.
        public HashSet<string> Walked { get; } = new(StringComparer.Ordinal);

        public List<string> Unwritten { get; } = [];

        public HashSet<string> Written { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// What the root's held-back records hold under the names that their renames gave them, as the attempt's commit leaves
        /// the save (null where it leaves no file).
        /// </summary>
        public List<(string Path, byte[]? Content)> HeldBackRenamed { get; } = [];

        public void BeginRoot(string? rewriting)
        {
            Rewriting = rewriting;
            TooLarge.Clear();
        }

        public void EndRoot() => Rewriting = null;

        public void BeginAttempt() => (RootTooLarge, Largest) = (false, default);

        public void BeginWalk()
        {
            Walked.Clear();
            Unwritten.Clear();
            Written.Clear();
        }

        /// <summary>A node whose own save failed keeps what the file holds; a new file takes that from the save.</summary>
        public void KeepUnwritten(string path)
        {
            Unwritten.Add(path);
            Carried?.Add(path);
        }
    }

    /// <summary>
    /// A save whole in place whose commit failed, until the save opens again and tells whether the commit went through: the
    /// root, how many of the renames noted while behind were noted before it, and what its held-back records hold under their
    /// renamed names as the commit leaves the save.
    /// </summary>
    private sealed record CommitInDoubt(string Root, int Renames, List<(string Path, byte[]? Content)> HeldBackRenamed);
}
