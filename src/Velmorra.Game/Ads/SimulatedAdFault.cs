namespace Velmorra.Game.Ads;

/// <summary>How the simulated ad network misbehaves when a showing is asked for.</summary>
public enum SimulatedAdFault
{
    /// <summary>Behaves: the showing ends with the configured outcome.</summary>
    None,

    /// <summary>"fail": the showing fails at once, no card.</summary>
    Fail,

    /// <summary>"skip": the card plays, then the showing ends skipped.</summary>
    Skip,

    /// <summary>"never answer": the card goes up and the network falls silent.</summary>
    NeverAnswer,

    /// <summary>"answer twice": the end of the showing is reported twice.</summary>
    AnswerTwice,
}
