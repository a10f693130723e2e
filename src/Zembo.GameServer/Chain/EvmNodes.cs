using Nethereum.JsonRpc.Client;
using Nethereum.RPC.Eth.DTOs;

namespace Zembo.GameServer.Chain;

/// <summary>
/// The configured nodes. A read goes to the node that answered last and fails over to the next one when it does
/// not answer; a signed transaction goes to every node; a missing receipt is asked of every node, since one lagging
/// node's null says nothing; and what a refund rests on must be seen by a second node where there is one.
/// </summary>
internal sealed class EvmNodes : IDisposable
{
    private readonly EvmNode[] _nodes;
    private readonly ILogger _log;
    private int _current;

    public EvmNodes(IReadOnlyList<string> urls, ILogger log)
    {
        _nodes = urls.Select(u => new EvmNode(u, TimeSpan.FromSeconds(10))).ToArray();
        _log = log;
    }

    public IReadOnlyList<EvmNode> All => _nodes;

    /// <summary>The node reads go to now.</summary>
    public EvmNode Current => _nodes[Volatile.Read(ref _current)];

    public string Names => string.Join(", ", _nodes.Select(n => n.Name));

    /// <summary>Runs a read on the current node, then on each other one in turn while they do not answer.</summary>
    public async Task<T> ReadAsync<T>(Func<EvmNode, Task<T>> read)
    {
        var start = Volatile.Read(ref _current);
        for (var i = 0; ; i++)
        {
            var index = (start + i) % _nodes.Length;
            try
            {
                var result = await read(_nodes[index]);
                if (index != start && Interlocked.CompareExchange(ref _current, index, start) == start)
                    _log.LogWarning("chain reads moved from {From} to {To}", _nodes[start].Name, _nodes[index].Name);
                return result;
            }
            catch (Exception fault) when (EvmChain.IsNodeFault(fault) && fault is not RpcResponseException && i + 1 < _nodes.Length)
            {
                // A node that answered with an error did answer; only one that is away or too slow is passed over.
            }
        }
    }

    /// <summary>The receipt of <paramref name="hash"/> from the first node that has one, with that node; null when none has.</summary>
    public async Task<(TransactionReceipt Receipt, EvmNode Node)?> ReceiptAsync(string hash)
    {
        var first = Current;
        if (await first.ReceiptAsync(hash) is { } found) return (found, first);
        foreach (var node in _nodes.Where(n => n != first))
        {
            try
            {
                if (await node.ReceiptAsync(hash) is { } other) return (other, node);
            }
            catch (Exception fault) when (EvmChain.IsNodeFault(fault))
            {
            }
        }
        return null;
    }

    /// <summary>
    /// True when a node other than <paramref name="source"/> confirms <paramref name="check"/>; with one node configured the
    /// source's own word stands. A node that does not answer confirms nothing.
    /// </summary>
    public async Task<bool> ConfirmedElsewhereAsync(EvmNode source, Func<EvmNode, Task<bool>> check)
    {
        if (_nodes.Length == 1) return true;
        foreach (var node in _nodes.Where(n => n != source))
        {
            try
            {
                if (await check(node)) return true;
            }
            catch (Exception fault) when (EvmChain.IsNodeFault(fault))
            {
            }
        }
        return false;
    }

    /// <summary>
    /// Sends signed bytes to every node, so a node that dropped them or never passed them on is not the only way in.
    /// The first node's refusal is what the caller hears; the others' refusals say the same or less.
    /// </summary>
    public async Task BroadcastAsync(string raw)
    {
        Exception? firstFault = null;
        var accepted = false;
        foreach (var node in _nodes)
        {
            try
            {
                await node.SendRawAsync(raw);
                accepted = true;
            }
            catch (Exception fault) when (EvmChain.IsNodeFault(fault))
            {
                firstFault ??= fault;
            }
        }
        if (!accepted && firstFault is not null) throw firstFault;
    }

    public void Dispose()
    {
        foreach (var node in _nodes) node.Dispose();
    }
}
