namespace Nightrail.Net.Transport;

public static class UdpAddress
{
    public static bool TryParse(string address, out (string Host, int Port) parsed)
    {
        try
        {
            parsed = Parse(address);
            return true;
        }
        catch (ArgumentException)
        {
            parsed = default;
            return false;
        }
    }

    /// <summary>Splits "host:port"; the host may be a name, an IPv4 address or a bracketed IPv6 address.</summary>
    public static (string Host, int Port) Parse(string address)
    {
        var colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address.AsSpan(colon + 1), out var port) || port is <= 0 or > 65535)
            throw new ArgumentException($"\"{address}\" is not host:port", nameof(address));
        return (address[..colon].Trim('[', ']'), port);
    }
}
