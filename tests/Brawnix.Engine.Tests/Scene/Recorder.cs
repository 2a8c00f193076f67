/*
 * Supplies the behaviours that the scene tests attach: one appends each lifecycle call to a list
 * the test hands in, the other only holds fields for loading and copying to fill.
 */
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Tests.Scene;

/// <summary>Writes every lifecycle call to a shared journal, tagged with its name.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = [];
    public string Tag = "";
    public Action<Recorder>? OnUpdate;

    protected internal override void Awake() => Journal.Add(Tag + ".awake");

    protected internal override void Start() => Journal.Add(Tag + ".start");

    protected internal override void Update()
    {
        // Written before the callback runs, so entries the callback adds come after it, as in
        // "k.update", "asked".
        Journal.Add(Tag + ".update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnDestroy() => Journal.Add(Tag + ".destroy");
}

internal sealed class Holder : Behaviour
{
    public GameObject? Target;
    public Transform? TargetTransform;
    public Recorder? TargetRecorder;
    public GameObject? Outside;
    public List<Transform> Many = [];
    public int Number;
    public string Text = "";
    public System.Numerics.Vector3 Offset;
}
