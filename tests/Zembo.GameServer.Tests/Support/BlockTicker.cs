using Nethereum.Web3;

namespace Zembo.GameServer.Tests.Support;

/// <summary>
/// Mines an empty block on an automining anvil every <see cref="Interval"/>, as a live chain's blocks keep coming: a
/// transfer is final only once blocks follow its own. A case that counts blocks itself pauses it.
/// </summary>
public sealed class BlockTicker : IAsyncDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private readonly Web3 _web3;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly SemaphoreSlim _gate = new(1, 1);

    public BlockTicker(string rpcUrl)
    {
        _web3 = new Web3(rpcUrl);
        _loop = Task.Run(LoopAsync);
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Interval, _stop.Token);
                await _gate.WaitAsync(_stop.Token);
                try
                {
                    await _web3.Client.SendRequestAsync<object>("evm_mine");
                }
                finally
                {
                    _gate.Release();
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception fault) when (fault is Nethereum.JsonRpc.Client.RpcClientUnknownException or HttpRequestException or Nethereum.JsonRpc.Client.RpcResponseException)
            {
                // The node may be stopping with its fixture; the next tick tries again.
            }
        }
    }

    /// <summary>Stops the ticks until the returned handle is disposed; no tick is in flight once this returns.</summary>
    public async Task<IAsyncDisposable> PauseAsync()
    {
        await _gate.WaitAsync();
        return new Resume(_gate);
    }

    private sealed class Resume(SemaphoreSlim gate) : IAsyncDisposable
    {
        private int _done;

        public ValueTask DisposeAsync()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) gate.Release();
            return ValueTask.CompletedTask;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        try { await _loop; } catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}
