namespace Lumwick.Orvu.Product;

/// <summary>Tells a scene switch which sub-app it starts. A switch that finds no note stays inside the current one.</summary>
internal sealed class StartingSubAppNote() : StageHandler(SubAppStageValue.BeforeStart)
{
    public const string MainId = "main";

    private SubApp? _targetSubApp;

    public static StartingSubAppNote Install()
    {
        var note = new StartingSubAppNote();
        SubAppSystem.AddGlobalStageHandler(note);
        return note;
    }

    public override void Handle(SubApp subApp) => _targetSubApp = subApp;

    public SubApp? Take() => Interlocked.Exchange(ref _targetSubApp, null);
}
