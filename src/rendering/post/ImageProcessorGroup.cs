using System.Runtime.Loader;

namespace Tarnel.Rendering;

/// <summary>
/// The post effects chosen for a camera, in the order they were added, and the registry of effect types that a group can create.
/// </summary>
public class ImageProcessorGroup : ConfigAsset
{
    private static readonly Dictionary<Type, Func<ImageProcessor>> m_ProcessorCreators = [];
    private static readonly List<Type> CreatorOrder = [];

    [Authored] private List<ImageProcessor?> m_Processors = [];

    static ImageProcessorGroup()
    {
        Register<Bloom>(static () => new Bloom());
        Register<GaussianBlur>(static () => new GaussianBlur());
        Register<Vignette>(static () => new Vignette());
        Register<ToneMapping>(static () => new ToneMapping());
        Register<FastApproximateAntiAliasing>(static () => new FastApproximateAntiAliasing());
        Register<SubpixelMorphologicalAntialiasing>(static () => new SubpixelMorphologicalAntialiasing());
        Register<TemporaryAntiAliasing>(static () => new TemporaryAntiAliasing());
        Engine.ReleasingCode += Forget;
    }

    /// <summary>May hold empty entries that the author left.</summary>
    public List<ImageProcessor?> Processors => m_Processors;

    /// <summary>
    /// Makes groups able to create effects of type T; a null creator is ignored, a type registered twice fails. A type or
    /// creator of a sub-app's code leaves the registry when that code is released.
    /// </summary>
    public static void Register<T>(Func<T>? creator)
        where T : ImageProcessor
    {
        if (creator is null)
        {
            return;
        }

        m_ProcessorCreators.Add(typeof(T), creator);
        CreatorOrder.Add(typeof(T));
    }

    /// <summary>The registered effect types, in the order of registration.</summary>
    public static IReadOnlyList<Type> GetAllTypes() => CreatorOrder;

    public bool HasProcessor(Type type) => IndexOf(type) >= 0;

    /// <summary>A new effect of the type, appended; null when the group has one already or the type has no creator.</summary>
    public ImageProcessor? CreateProcessor(Type type)
    {
        if (HasProcessor(type) || !m_ProcessorCreators.TryGetValue(type, out var creator))
        {
            return null;
        }

        var processor = creator();
        m_Processors.Add(processor);
        return processor;
    }

    /// <summary>Removes the first effect of exactly that type.</summary>
    public void Remove(Type type)
    {
        var index = IndexOf(type);
        if (index >= 0)
        {
            m_Processors.RemoveAt(index);
        }
    }

    private int IndexOf(Type type) => m_Processors.FindIndex(processor => processor.IsAlive() && processor.GetType() == type);

    /// <summary>
    /// Drops the effect types and creators of code that is being released, which would otherwise keep it loaded.
    /// </summary>
    private static void Forget(AssemblyLoadContext code)
    {
        foreach (var type in CreatorOrder.ToArray())
        {
            if (AssemblyLoadContext.GetLoadContext(type.Assembly) == code
                || AssemblyLoadContext.GetLoadContext(m_ProcessorCreators[type].Method.Module.Assembly) == code)
            {
                m_ProcessorCreators.Remove(type);
                CreatorOrder.Remove(type);
            }
        }
    }
}
