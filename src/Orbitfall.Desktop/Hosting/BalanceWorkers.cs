using System.Diagnostics;
using GameCore.Headless;

namespace Orbitfall.Desktop;

/// <summary>
/// The balance report's worker processes and the runs they are handed. Each worker is started once
/// and plays what it is sent on standard input ("state" and "job" lines) as it comes, so the runs
/// of a scene state begin as soon as the recording has kept it, and the quitters of a state (who
/// stop at a share of the good player's length there) as soon as that state's good runs are back.
/// A worker holds two runs at a time while many are waiting, so none waits for its next one, and
/// one near the end, so no run waits behind another while a worker stands idle; the good runs and
/// the quitters go first, so the runs left for the end are the plain ones.
/// </summary>
internal sealed class BalanceWorkers : IDisposable
{
    private const int RunsHeld = 2;

    private readonly object _gate = new();
    private readonly int _seeds;
    private readonly IReadOnlyCollection<string>? _only;
    private readonly List<Worker> _workers = new();
    private readonly Queue<Balance.Job> _first = new();
    private readonly Queue<Balance.Job> _rest = new();
    private readonly Dictionary<string, Balance.State> _states = new(StringComparer.Ordinal);
    // The good runs still out for each state with quitters, and those back so far.
    private readonly Dictionary<string, int> _goodLeft = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Balance.Outcome>> _good = new(StringComparer.Ordinal);
    private readonly List<Balance.Outcome> _outcomes = new();
    private readonly ManualResetEventSlim _done = new();
    private int _next;
    private bool _closed;
    private string? _failure;

    public BalanceWorkers(int workers, int seeds, IReadOnlyCollection<string>? only, Func<int, ProcessStartInfo> start)
    {
        _seeds = seeds;
        _only = only;
        for (int i = 0; i < workers; i++)
        {
            var worker = new Worker(this, new Process { StartInfo = start(i) });
            _workers.Add(worker);
            worker.Start();
        }
    }

    /// <summary>Every run handed out so far, the quitters included.</summary>
    public int Runs { get; private set; }

    /// <summary>The runs of the players who stop deciding among <see cref="Runs"/>.</summary>
    public int QuitRuns { get; private set; }

    /// <summary>A state to play: its runs are handed out from now on.</summary>
    public void Add(Balance.State state)
    {
        lock (_gate)
        {
            _states[state.Key] = state;
            var jobs = Balance.Jobs(new[] { state }, _seeds, _only);
            Runs += jobs.Count;
            int good = 0;
            foreach (var job in jobs)
            {
                if (job.Profile == "good")
                {
                    good++;
                    _first.Enqueue(job);
                }
                else
                {
                    _rest.Enqueue(job);
                }
            }
            _goodLeft[state.Key] = good;
            _good[state.Key] = new List<Balance.Outcome>();
            if (good == 0)
                ReleaseQuitters(state.Key);
            Pump();
        }
    }

    /// <summary>No more states come: the pool is done when their runs are.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            CheckDone();
        }
    }

    /// <summary>Waits for every run; the outcomes, or null with the problem said on standard error.</summary>
    public List<Balance.Outcome>? Wait()
    {
        _done.Wait();
        foreach (var worker in _workers)
            worker.EndInput();
        foreach (var worker in _workers)
        {
            if (worker.WaitForExit() != 0)
                Fail($"a worker ended with exit code {worker.ExitCode}");
        }
        lock (_gate)
        {
            if (_failure is null && _outcomes.Count != Runs)
                _failure = $"{_outcomes.Count} of {Runs} runs came back";
            if (_failure is not null)
            {
                Console.Error.WriteLine($"balance: a worker failed ({_failure})");
                return null;
            }
            return new List<Balance.Outcome>(_outcomes);
        }
    }

    public void Dispose()
    {
        foreach (var worker in _workers)
            worker.Dispose();
        _done.Dispose();
    }

    // The state's quitters, now that the good player's length there is known.
    private void ReleaseQuitters(string key)
    {
        var quit = Balance.QuitJobs(new[] { _states[key] }, _good[key], _seeds, _only);
        Runs += quit.Count;
        QuitRuns += quit.Count;
        foreach (var job in quit)
            _first.Enqueue(job);
        _goodLeft.Remove(key);
        _good.Remove(key);
    }

    private void Back(Worker worker, string line)
    {
        Balance.Outcome outcome;
        try
        {
            outcome = Balance.OutcomeFromLine(line);
        }
        catch (System.Text.Json.JsonException e)
        {
            Fail($"a worker said '{CommandLine.Clip(line, 80)}': {CommandLine.Clip(e.Message, 120)}");
            return;
        }
        lock (_gate)
        {
            worker.Held--;
            _outcomes.Add(outcome);
            if (outcome.Profile == "good" && _goodLeft.TryGetValue(outcome.State, out int left))
            {
                _good[outcome.State].Add(outcome);
                _goodLeft[outcome.State] = left - 1;
                if (left == 1)
                    ReleaseQuitters(outcome.State);
            }
            Pump();
            CheckDone();
        }
    }

    // Hands out runs to every worker with room, taking turns; under the gate. A state goes to a
    // worker once, before its first run there. Both are a few kilobytes: a worker's input never fills.
    private void Pump()
    {
        if (_failure is not null)
            return;
        for (int n = 0; n < _workers.Count && (_first.Count > 0 || _rest.Count > 0); n++)
        {
            var worker = _workers[(_next + n) % _workers.Count];
            bool sent = false;
            while (worker.Held < (_first.Count + _rest.Count > 2 * _workers.Count ? RunsHeld : 1)
                   && (_first.TryDequeue(out var job) || _rest.TryDequeue(out job)))
            {
                if (worker.StatesSent.Add(job.State))
                    worker.Send(BalanceCommand.StateLine + Balance.ToLine(_states[job.State]));
                worker.Send(BalanceCommand.JobLine + Balance.ToLine(job));
                worker.Held++;
                sent = true;
            }
            if (sent)
                worker.Flush();
        }
        _next = (_next + 1) % _workers.Count;
    }

    private void CheckDone()
    {
        if (_failure is not null || (_closed && _first.Count == 0 && _rest.Count == 0 && _goodLeft.Count == 0 && _workers.TrueForAll(w => w.Held == 0)))
            _done.Set();
    }

    private void Fail(string why)
    {
        lock (_gate)
        {
            _failure ??= why;
            _done.Set();
        }
    }

    private sealed class Worker : IDisposable
    {
        private readonly BalanceWorkers _pool;
        private readonly Process _process;
        private bool _inputEnded;

        public Worker(BalanceWorkers pool, Process process)
        {
            _pool = pool;
            _process = process;
        }

        public int Held;
        public readonly HashSet<string> StatesSent = new(StringComparer.Ordinal);

        public int ExitCode => _process.ExitCode;

        public void Start()
        {
            _process.StartInfo.RedirectStandardInput = true;
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                {
                    // The worker's output closed: it has ended, whether or not its runs were done.
                    _pool.Lost(this);
                    return;
                }
                if (!string.IsNullOrWhiteSpace(e.Data))
                    _pool.Back(this, e.Data);
            };
            _process.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data))
                    Console.Error.WriteLine("balance worker: " + e.Data);
            };
            _process.Start();
            _process.StandardInput.AutoFlush = false;
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public void Send(string line)
        {
            try
            {
                _process.StandardInput.WriteLine(line);
            }
            catch (IOException e)
            {
                _pool.Fail("a worker stopped taking runs: " + CommandLine.Clip(e.Message, 120));
            }
        }

        public void Flush()
        {
            try
            {
                _process.StandardInput.Flush();
            }
            catch (IOException e)
            {
                _pool.Fail("a worker stopped taking runs: " + CommandLine.Clip(e.Message, 120));
            }
        }

        public void EndInput()
        {
            if (_inputEnded)
                return;
            _inputEnded = true;
            try
            {
                _process.StandardInput.Close();
            }
            catch (IOException)
            {
                // Gone already: its exit code says how.
            }
        }

        public int WaitForExit()
        {
            _process.WaitForExit();
            return _process.ExitCode;
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                    _process.Kill();
            }
            catch (InvalidOperationException)
            {
                // Never started, or ended meanwhile.
            }
            _process.Dispose();
        }
    }

    // A worker's output ends only once its input is closed, after the last run: before, it died.
    private void Lost(Worker worker)
    {
        lock (_gate)
        {
            if (!_done.IsSet)
                _failure ??= $"a worker ended with {worker.Held} runs of its own and more to come";
            CheckDone();
        }
    }
}
