namespace Velmorra.Engine.Hosting;

/// <summary>Where an engine system runs within a frame (see the frame order in the host).</summary>
public enum FramePhase
{
    /// <summary>Step 1: device and scripted input turned into UI pointer events and the virtual registry.</summary>
    Input,

    /// <summary>Step 3: fixed physics steps, then trigger and collision calls.</summary>
    Physics,

    /// <summary>Step 6: clip players, animators and timelines advance.</summary>
    Animation,

    /// <summary>Step 6, after animation: the look-at pass.</summary>
    AfterAnimation,

    /// <summary>After destruction and scene changes: audio sync and other bookkeeping.</summary>
    EndOfFrame,
}
