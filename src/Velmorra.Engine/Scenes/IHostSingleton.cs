namespace Velmorra.Engine.Scenes;

/// <summary>What <see cref="HostSingletons"/> needs of every slot, whatever its component type.</summary>
internal interface IHostSingleton
{
    void Forget();
}
