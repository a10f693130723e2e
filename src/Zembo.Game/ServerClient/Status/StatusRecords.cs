/*
 * Declares the reply shapes of the status and configuration calls, each payload wrapped in
 * ResultEnvelope.
 */
namespace NFT.API;

public class ServerStatusData
{
    public string? status;
    public long version;
    public long forceUpdateMinVersion;
}

public class ConfigSysResourcesData
{
    public Images? images;
}

public class Images
{
    public string? zembo;
    public string? props;
}

public class ServerStatusResult : ResultEnvelope<ServerStatusData>;

public class ConfigSysResourcesResult : ResultEnvelope<ConfigSysResourcesData>;

/// <summary>
/// The payload is one string, so any structure inside it is left to the caller.
/// </summary>
public class ConfigGameVpnConfigResult : ResultEnvelope<string>;
