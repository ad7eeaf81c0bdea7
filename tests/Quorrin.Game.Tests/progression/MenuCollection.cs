namespace Quorrin.Game.Tests.Progression;

/// <summary>The menu tests share process-wide state (run state, the sound manager, the pager's page), so they run alone.</summary>
[CollectionDefinition(nameof(MenuCollection), DisableParallelization = true)]
public sealed class MenuCollection;
