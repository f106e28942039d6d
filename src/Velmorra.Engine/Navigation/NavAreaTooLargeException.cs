namespace Velmorra.Engine.Navigation;

/// <summary>The static geometry spans more than a navigation grid may hold.</summary>
public sealed class NavAreaTooLargeException(string message) : InvalidOperationException(message);
