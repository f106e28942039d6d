using System.Reflection;

namespace Velmorra.Game;

/// <summary>The game's assembly, for the composition root to register its component types with the scene loader.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;
}
