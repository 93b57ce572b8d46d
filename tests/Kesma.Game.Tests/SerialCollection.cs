namespace Kesma.Game.Tests;

/// <summary>
/// The engine keeps its clock, random source and singletons in statics shared by the process, so every
/// test that runs a host joins this one serial collection.
/// </summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection
{
}
