using Korvo.ServiceProviders;

namespace Korvo.FirebaseServices;

/// <summary>What the remote-configuration service says about its last fetch.</summary>
public sealed record RemoteConfigInfo(RemoteFetchStatus LastFetchStatus, RemoteFailureReason LastFailureReason, double FetchTime);
