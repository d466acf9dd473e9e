using System.Runtime.CompilerServices;

// Types that moved to a lower project. Sub-apps built against this assembly still find them here.
[assembly: TypeForwardedTo(typeof(GameComponent.LookAtTarget))]
[assembly: TypeForwardedTo(typeof(Lumwick.Orvu.Kits.LastLookAtTarget))]
[assembly: TypeForwardedTo(typeof(Lumwick.Orvu.Kits.LookAtBase))]
[assembly: TypeForwardedTo(typeof(Lumwick.Orvu.Kits.LookToTarget))]
[assembly: TypeForwardedTo(typeof(Lumwick.Orvu.Kits.LookType))]
