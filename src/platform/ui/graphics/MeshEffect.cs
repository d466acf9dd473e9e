namespace Lumwick.Platform.UI;

/// <summary>A mesh modifier that has its graphic rebuilt whenever it is switched or one of its settings changes.</summary>
public abstract class MeshEffect : UIBehaviour, IMeshModifier
{
    protected Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(UIMesh mesh);

    protected override void OnEnabled() => OnSettingChanged();

    protected override void OnDisabled() => OnSettingChanged();

    protected override void OnSettingChanged() => Graphic?.MarkMeshDirty();
}
