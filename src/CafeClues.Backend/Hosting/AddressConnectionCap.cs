using System.Net;
using Microsoft.AspNetCore.Connections;

namespace CafeClues.Server.Hosting;

/// <summary>
/// Caps the connections one peer address holds open at once, so that one client (or one attacker) holding many idle
/// connections cannot use up <see cref="BackendOptions.MaxConnections"/> for everyone else. A connection past the cap
/// is closed as soon as it is accepted, before TLS or HTTP is spoken. The cap is per connecting peer: a trusted proxy
/// carries many clients over its connections and is held only to the overall cap (the rate limit still goes by the
/// client address it forwards).
/// </summary>
internal sealed class AddressConnectionCap
{
    private readonly int _cap;
    private readonly IList<System.Net.IPNetwork> _exempt;
    private readonly Action _refused;
    private readonly Dictionary<IPAddress, int> _open = [];
    private long _refusedCount;

    public AddressConnectionCap(int cap, IList<System.Net.IPNetwork> exempt, Action refused)
    {
        _cap = cap;
        _exempt = exempt;
        _refused = refused;
    }

    /// <summary>Connections closed so far because their address held the cap.</summary>
    public long Refused => Interlocked.Read(ref _refusedCount);

    /// <summary>The connection middleware: counts the connection against its address for as long as it is open.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        IPAddress? address = PeerOf(connection);
        if (address is null || IsExempt(address))
        {
            await next(connection);
            return;
        }

        if (!TryOpen(address))
        {
            Interlocked.Increment(ref _refusedCount);
            _refused();
            connection.Abort(new ConnectionAbortedException("too many connections from one address"));
            return;
        }

        try
        {
            await next(connection);
        }
        finally
        {
            Close(address);
        }
    };

    private static IPAddress? PeerOf(ConnectionContext connection)
    {
        if (connection.RemoteEndPoint is not IPEndPoint endPoint)
        {
            return null;
        }

        return endPoint.Address.IsIPv4MappedToIPv6 ? endPoint.Address.MapToIPv4() : endPoint.Address;
    }

    private bool IsExempt(IPAddress address)
    {
        foreach (System.Net.IPNetwork network in _exempt)
        {
            if (network.Contains(address))
            {
                return true;
            }
        }

        return false;
    }

    private bool TryOpen(IPAddress address)
    {
        lock (_open)
        {
            _open.TryGetValue(address, out int open);
            if (open >= _cap)
            {
                return false;
            }

            _open[address] = open + 1;
            return true;
        }
    }

    private void Close(IPAddress address)
    {
        lock (_open)
        {
            int open = _open[address] - 1;
            if (open == 0)
            {
                _open.Remove(address);
            }
            else
            {
                _open[address] = open;
            }
        }
    }
}
