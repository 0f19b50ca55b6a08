using System.Collections;
using Engine;

namespace Korvo.RemoteConfigSystem;

/// <summary>Diagnostic: one second after it starts, waits for the fetch and logs the test segment.</summary>
public sealed class TestRemoteConfig : Component
{
    protected override void Start() => StartCoroutine(Run());

    private static IEnumerator Run()
    {
        yield return new WaitForSecondsRealtime(1);
        yield return RemoteConfigManager.twFetchAsync;
        Log.Info("value: " + RemoteConfigManager.GetValue<string>("test_segment"));
    }
}
