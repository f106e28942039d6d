/*
 * Turns lifecycle callbacks into text so that a test can compare their order. Setting one list as
 * Journal on several recorders interleaves their entries in call order, and Label tells them
 * apart; entries written before that assignment stay in the recorder's own list.
 */
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Scenes;

/// <summary>Writes every lifecycle call it gets into a shared journal as "name:step".</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "r";

    protected internal override void Awake() => Journal.Add($"{Label}:awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}:enable");

    protected internal override void OnDisable() => Journal.Add($"{Label}:disable");

    protected internal override void Start() => Journal.Add($"{Label}:start");

    protected internal override void Update() => Journal.Add($"{Label}:update");

    protected internal override void LateUpdate() => Journal.Add($"{Label}:late");

    protected internal override void OnDestroy() => Journal.Add($"{Label}:destroy");
}
