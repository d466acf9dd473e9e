using System.Collections;
using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Testing;

namespace Orvu.Stories.Tests;

/// <summary>A headless engine with the casting service and a current sub-app, whose Quit a test can send.</summary>
public class KitRig : IDisposable
{
    public KitRig()
    {
        TestServices.UseEngineLog();
        Bootstrapper.AddBootstrapper(nameof(Cast), new JQV.Impl.Casting.Bootstrapper());
        SubAppSystem.SubAppLoader = new Loader();
        SubApp = SubAppSystem.CreateSubApp("story")!;
        Host.Run(SubAppSystem.TrySwitch(SubApp));
    }

    public HeadlessHost Host { get; } = new();

    public SubApp SubApp { get; }

    /// <summary>What the steps of a test recorded, each with the frame in which it happened.</summary>
    public List<string> Notes { get; } = [];

    public IEnumerable<string> Errors => Host.Failures.Select(entry => entry.Exception?.Message ?? entry.Message);

    public void Note(string what) => Notes.Add($"{what}@{Time.FrameCount}");

    /// <summary>A sequence that notes each of its steps and waits the given seconds between them.</summary>
    public IEnumerator Steps(string label, float wait)
    {
        Note(label + "1");
        yield return Wait.Seconds(wait);
        Note(label + "2");
    }

    public void Quit() => SubApp.Caster.Send(MessageNames.Quit);

    public virtual void Dispose() => Host.Dispose();

    private sealed class Loader : ISubAppLoader
    {
        public SubApp? LoadApp(string subAppId, SubAppLaunchMode mode) => new(subAppId, mode, new() { Entries = [] });
    }
}
