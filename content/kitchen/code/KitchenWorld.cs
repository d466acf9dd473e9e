using Lumwick.Orvu.SimWorld;

namespace Kitchen;

/// <summary>Sets the play world up before the scene loads, and takes it down when the child leaves.</summary>
internal static class KitchenWorld
{
    [ExecuteOnRegister]
    private static void SetUp()
    {
        LibrarySettings.SetSettings(new OrvuLibrarySettings(HotfixStartup.DomainName));
        SimWorldMan.RunSetupProcedure();
        SimWorldMan.SetInstance(new CommonEntityLifeCycleMan());
        SimWorldMan.RegisterProcessor<EntityDropProcessorV1>();
        SimWorldMan.RegisterProcessor<EntityCraftingProcessor>();
        SimWorldMan.RegisterProcessor<QuestTriggerProcessor>();
        SimWorldMan.RegisterProcessor<CentralQuestProcessor>();
    }

    [ExecuteOnUnRegister]
    private static void TearDown() => SimWorldMan.TearDown();
}
