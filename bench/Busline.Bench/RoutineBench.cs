/*
 * Times one host step over a chosen number of tickers, each counting updates and running an
 * endless routine; ten untimed frames first get the routines started.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Busline.Engine;
using Busline.Engine.Hosting;

namespace Busline.Bench;

/// <summary>One frame of the loop with many components updating and many routines waiting or resuming.</summary>
[MemoryDiagnoser]
public class RoutineBench
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// Shared by all tickers, so a pass of the loop creates no wait object.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.05f);

        protected internal override void OnStart() => StartRoutine(Loop());
        protected internal override void OnUpdate() => Ticks++;

        private IEnumerator Loop()
        {
            // Never ends, so the number of live routines stays constant while measuring.
            while (true)
            {
                yield return null;
                yield return Wait;
            }
        }
    }

    [Params(100, 1000)]
    public int Components;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Components; i++) new GameObject("ticker " + i).AddComponent<Ticker>();
        _host.Step(10);
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
