/*
 * Records lifecycle and scheduled calls as "Label.Event" strings, so a test can check their exact
 * order. The lifecycle overrides and coroutines write through Note into Journal, and several
 * probes can be given the same list, with Label telling their entries apart.
 */
using System.Collections;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;

namespace Curbside.Tests.Support;

/// <summary>A component that records its lifecycle calls and scheduled calls into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public bool Survive { get; set; }

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void Awake()
    {
        Note("Awake");
        // The note comes first, so the journal has its Awake entry whether or not the object is
        // kept across loads.
        if (Survive) DontDestroyOnLoad(GameObject);
    }

    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");

    public IEnumerator WaitScaled(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Note("Scaled");
    }

    public IEnumerator WaitReal(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Note("Real");
    }

    /// <summary>Waits a frame, then deactivates its own object, which stops the sequence mid-step.</summary>
    public IEnumerator DeactivateSelf()
    {
        yield return null;
        GameObject.SetActive(false);
        // The iterator body is already running here, so this note is still written once SetActive
        // returns; stopping the sequence can only prevent a later resume.
        Note("AfterDeactivate");
    }

    public IEnumerator EveryFrame()
    {
        while (true)
        {
            Note("Tick");
            yield return null;
        }
    }
}
