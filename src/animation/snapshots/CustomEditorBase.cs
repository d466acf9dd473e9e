namespace Lumwick.Orvu.InformationSave;

/// <summary>A component with a panel of its own in editing tools; at run time it draws nothing.</summary>
public abstract class CustomEditorBase : Component
{
    public abstract void Draw();
}
