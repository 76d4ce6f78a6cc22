using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Breachline.Engine;
using Breachline.Game;

namespace Breachline.Bench;

/// <summary>
/// Making the game's sounds: every sound is generated when first asked for, so the whole library has to come out
/// well inside a loading screen. Warm figures are per call once the code is compiled.
/// </summary>
[MemoryDiagnoser]
public class AudioSynthBench
{
    [Benchmark(Description = "every sound of the library")]
    public int All()
    {
        int frames = 0;
        foreach (var name in SoundLibrary.Names) frames += SoundLibrary.Generate(name).samples;
        return frames;
    }

    [Benchmark(Description = "menu music loop (20 s stereo)")]
    public int MenuMusic() => SoundLibrary.Generate("MenuTheme").samples;

    [Benchmark(Description = "rifle shot")]
    public int RifleShot() => SoundLibrary.Generate("RifleShot").samples;
}

/// <summary>The first generation of the whole library in a fresh process, compilation included: what start-up pays.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class AudioColdStartBench
{
    [Benchmark(Description = "every sound, first time in a process")]
    public int All()
    {
        int frames = 0;
        foreach (var name in SoundLibrary.Names) frames += SoundLibrary.Generate(name).samples;
        return frames;
    }
}

/// <summary>
/// One frame of the audio system with many sources in a level: distance and pan for every voice, a full voice pool,
/// and a listener that turns so every voice changes. It should cost little and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBench
{
    Runtime _rt;
    AudioSystem _audio;
    Transform _ears;
    float _yaw;

    [Params(32, 200)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Audio = new NullAudioBackend() });
        var ears = new GameObject("Ears");
        ears.AddComponent<AudioListener>();
        _ears = ears.transform;
        var loop = AudioClip.Create("loop", new float[AudioClip.DefaultRate]);
        for (int i = 0; i < Sources; i++)
        {
            var go = new GameObject("enemy" + i);
            go.transform.position = new Vector3(MathF.Cos(i) * (5 + i % 40), 0, MathF.Sin(i) * (5 + i % 40));
            var s = go.AddComponent<AudioSource>();
            s.clip = loop;
            s.loop = true;
            s.spatialBlend = 1f;
            s.Play();
        }
        _audio = _rt.GetSystem<AudioSystem>();
        _audio.MaxVoices = 64;
        _rt.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark(Description = "audio system late update")]
    public void Frame()
    {
        _yaw += 1f;
        _ears.rotation = Quaternion.Euler(0f, _yaw, 0f);
        _audio.OnLateUpdate();
    }
}
