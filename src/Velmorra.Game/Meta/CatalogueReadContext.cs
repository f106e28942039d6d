namespace Velmorra.Game.Meta;

/// <summary>What one catalogue read has seen so far: the mode records that difficulties name.</summary>
internal sealed class CatalogueReadContext
{
    public Dictionary<string, ModeSO>? Modes { get; set; }
}
