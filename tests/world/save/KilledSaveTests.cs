namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>What the next start finds after the process died in the middle of a save, or after a write it made was torn.</summary>
public sealed class KilledSaveTests(ITestOutputHelper output) : SaveFixture
{
    // The head of the save file, which ends where its first block group begins.
    private const int HeadSize = 256;

    private const string Old = "hungry";
    private const string New = "FED!!!";

    [Fact]
    public void Two_notes_changed_in_one_save_restart_both_old_or_both_new_after_a_kill_or_a_tear_at_any_of_its_writes()
    {
        using var writes = new SaveWrites(SavePath);
        var store = Load();
        var hold = new Hold();
        var notes = new[] { 1u, 2u }.Select(id => AddNote(store, id, Old, hold)).ToArray();
        Host.Advance(5.1f);
        FinishJobs();

        // Held back, both changes wait for the one save that writes them together.
        hold.Paused = true;
        Array.ForEach(notes, note => note.Text = New);
        hold.Paused = false;
        writes.Clear();
        store.Save();
        var made = writes.Made();

        var outcomes = StartsAfter(made.SelectMany(write => new[]
        {
            ("killed after", write.Torn(write.Bytes.Length, prefix: true)),
            ("torn at its first half", write.Torn(write.Bytes.Length / 2, prefix: true)),
            ("torn at its second half", write.Torn(write.Bytes.Length / 2, prefix: false)),
        }));

        output.WriteLine(string.Join("; ", outcomes.CountBy(outcome => outcome[(outcome.IndexOf(':') + 2)..])));
        Assert.All(outcomes, outcome => Assert.Matches($": ({Old},{Old}|{New},{New})$", outcome));
        Assert.EndsWith($": {New},{New}", outcomes[^3]);
    }

    [Fact]
    public void A_save_whose_let_go_at_closing_is_torn_at_any_byte_restarts_on_the_newest_world()
    {
        using var writes = new SaveWrites(SavePath);
        var store = Load();
        AddNote(store, 1, Old);
        Host.Advance(5.1f);
        FinishJobs();
        AddNote(store, 2, New);

        // The last commit's announcement stands until the file closes, which lets it go once the commit's writes are all made.
        writes.Clear();
        Close();
        var letGo = writes.Made().Last(write => write.Place < HeadSize);

        var outcomes = StartsAfter(
            from count in Enumerable.Range(0, letGo.Bytes.Length + 1)
            from prefix in new[] { true, false }
            select ($"torn to {(prefix ? "a prefix" : "a suffix")} of {count}", letGo.Torn(count, prefix)));

        output.WriteLine($"the let-go, of {letGo.Bytes.Length} bytes at {letGo.Place}:\n{string.Join('\n', outcomes)}");
        Assert.All(outcomes, outcome => Assert.EndsWith($": {Old},{New}", outcome));
    }

    /// <summary>The notes of the entities, in the order of their ids.</summary>
    private static string Describe(SimWorldTidewrack<StageData> store) => string.Join(',',
        from entity in store.Data!.CommonEntities!
        orderby entity.Key
        select entity.Value.EntityData!.GetSection<NoteSection>()?.Text ?? "none");

    /// <summary>
    /// Each start from the save file left as given, beside the backups as they are now, and what it loads. A save that does not
    /// open there is said to be refused, and kept aside or lost.
    /// </summary>
    private List<string> StartsAfter(IEnumerable<(string How, byte[] Left)> stops)
    {
        Close();
        var backups = Directory.GetFiles(Folder, "farm.smfs.*").ToDictionary(path => path, File.ReadAllBytes);
        var outcomes = new List<string>();
        foreach (var (how, left) in stops)
        {
            Restart(() =>
            {
                // Each start from the same files: none that an earlier one made.
                Array.ForEach(Directory.GetFiles(Folder, "farm.smfs*"), File.Delete);
                foreach (var (path, content) in backups.Append(new(SavePath, left)))
                    File.WriteAllBytes(path, content);
            });

            var loaded = Load();
            var refused = loaded.SWSerializer.Rung != SimWorldSvSerializer.BackupState.None;
            var keptAside = File.Exists($"{SavePath}.unreadable.1")
                && File.ReadAllBytes($"{SavePath}.unreadable.1").AsSpan().SequenceEqual(left);
            outcomes.Add($"{how}{(refused ? keptAside ? " (refused, kept aside)" : " (refused, lost)" : "")}: {Describe(loaded)}");
        }

        return outcomes;
    }

    /// <summary>Gives the stage an entity with a note, held back from saving while the hold says so.</summary>
    private NoteSection AddNote(SimWorldTidewrack<StageData> store, uint id, string text, Hold? hold = null)
    {
        var entity = store.Data!.CommonEntities![id] = Entity(id);
        if (hold is not null)
            entity.EntityData!.SetPauseStateGetter(hold);

        var note = entity.EntityData!.GetOrCreateSection<NoteSection>();
        note.Text = text;
        return note;
    }

    private sealed class Hold : ISavePausable
    {
        public bool Paused { get; set; }
    }

    /// <summary>One write into the save file, and what the file held just before it.</summary>
    private sealed record Write(byte[] Before, long Place, byte[] Bytes)
    {
        /// <summary>What the file holds after the first, or the last, <paramref name="count"/> bytes of the write.</summary>
        public byte[] Torn(int count, bool prefix)
        {
            var left = Before.ToArray();
            var from = prefix ? 0 : Bytes.Length - count;
            // A write that grows the file leaves zeros where its torn bytes would have gone.
            var reached = (int)Place + (prefix ? count : Bytes.Length);
            if (left.Length < reached)
                Array.Resize(ref left, reached);

            Bytes.AsSpan(from, count).CopyTo(left.AsSpan((int)Place + from));
            return left;
        }
    }

    /// <summary>Notes each write into a save file from its opening on.</summary>
    private sealed class SaveWrites : IDisposable
    {
        private readonly List<Write> _made = [];
        private readonly List<FileStream> _opened = [];

        public SaveWrites(string path) => HostFile.Interceptor = file =>
        {
            // Backups open their copies on the queue's worker, while the save's writes read the list here.
            lock (_opened)
                _opened.Add(file);

            if (file.Name != Path.GetFullPath(path))
                return file;

            (byte[] Before, long Place, int Length)? next = null;
            return new WatchedFile(
                file,
                beforeWrite: (_, length) => next = (Snapshot(path), file.Position, (int)length),
                written: () =>
                {
                    if (next is var (before, place, length) && length > 0)
                        _made.Add(new(before, place, Snapshot(path).AsSpan((int)place, length).ToArray()));
                });
        };

        public List<Write> Made() => _made.Count > 0
            ? [.. _made]
            : throw new InvalidOperationException("The save wrote nothing.");

        public void Clear() => _made.Clear();

        public void Dispose() => HostFile.Interceptor = null;

        private byte[] Snapshot(string path)
        {
            lock (_opened)
                return LockedFile.ReadAll(_opened, path);
        }
    }
}
