namespace Client.Resources;

/// <summary>Whether a layer-B bundle record holds one source record or source records by name.</summary>
public enum BundleDataType
{
    SINGLE = 1,
    MULTI = 2,
}
