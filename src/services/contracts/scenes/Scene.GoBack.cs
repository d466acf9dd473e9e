namespace JQV;

public static partial class Scene
{
    /// <summary>The rank of a scene. Going back stops at the nearest scene of at least the wanted rank.</summary>
    public enum Tag
    {
        Normal = 0,
        Module = 1,
        Title = 2,
        Grade9 = 11,
        Grade8 = 12,
        Grade7 = 13,
        Grade6 = 14,
        Grade5 = 15,
        Grade4 = 16,
        Grade3 = 17,
        Grade2 = 18,
        Grade1 = 19,
        Welcome = 20,
    }

    /// <summary>Remembers the scenes entered, and prepares sessions that return to them.</summary>
    public interface ISceneGoBackManager
    {
        ISwitchSession? GoBack(ISwitchSceneAnimation? animation);

        ISwitchSession? GoBack(Tag tag, ISwitchSceneAnimation? animation);

        ISwitchSession? GoRoot(ISwitchSceneAnimation? animation);

        IGoBackInfo? Peek(Tag tag = Tag.Module);

        void Clear();

        void SetCurrentScene(string key, LoadFrom loadFrom, Tag tag);

        void TagCurrentScene(Tag tag);
    }

    /// <summary>A scene to which one can go back.</summary>
    public interface IGoBackInfo
    {
        string SceneName { get; }

        LoadFrom LoadFrom { get; }

        Tag Tag { get; }
    }

    /// <summary>What going back needs of the sub-app system, which stands above the services.</summary>
    public interface ISubAppDirectory
    {
        ISubAppHandle? Current { get; }

        /// <summary>Creates a sub-app that is to run alone and to open at the given scene; null for an unknown id.</summary>
        ISubAppHandle? Create(string subAppId, string entryResKey);
    }

    /// <summary>One sub-app, as far as going back needs to know it.</summary>
    public interface ISubAppHandle
    {
        string Id { get; }

        /// <summary>True from its creation until it runs or is unloaded.</summary>
        bool IsStarting { get; }

        bool IsUnloaded { get; }

        /// <summary>Completes once it runs or is unloaded, which is when <see cref="IsStarting"/> turns false.</summary>
        Task StartEnded { get; }

        Task StartupAsync(ISwitchSceneAnimation? animation);
    }
}
