/*
 * Full initialisation binds the fields, then subscribes Sync to the source's change event, so each
 * change pushes the raw value one way until release unsubscribes it.
 */
namespace CobaltMarten;

/// <summary>Copies one variable into another whenever it changes.</summary>
public sealed class SceneVariableSync : ErrorCollectorOwner
{
    public VariableReferenceBase? sourceVar;
    public VariableReferenceBase? targetVar;

    /// <summary>Also copy once when the component is created.</summary>
    public BoolRef? syncOnAwake;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        var source = sourceVar.Required();
        // Called only for its throw: an empty target fails here, named in the error, instead of at
        // the first change.
        targetVar.Required();
        VariableFields.Initialize(this, ctx, onlyEssentials);
        if (onlyEssentials)
            return;

        source.OnValueChanged.AddListener(Sync);
        if (syncOnAwake?.Value == true)
            Sync();
    }

    protected override void OnRelease() => sourceVar?.OnValueChanged.RemoveListener(Sync);

    private void Sync() => targetVar.Required().RawValue = sourceVar.Required().RawValue;
}
