namespace Breachline.Engine;

// The contract between the engine and the program that hosts it (the desktop executable, a test, a tool).
// The host owns the window, the devices and the process; the engine owns the objects, time and the frame.
// Every call a host makes, in the order it makes them; nothing else of the engine is the host's business.
//
// Start-up, once, before any runtime exists:
//   DataFolder.Resolve(dir)              where progress and the log live (--data-dir, else the user's data folder)
//   Debug.Sink = sink                    where log lines go (a file in the data folder; tests keep their own)
//   Debug.VerboseEnabled = on            whether Debug.Verbose lines (AI, animation traces) are written
//   PlayerPrefs.Store = store            the preference store (a FilePrefsStore inside a BackgroundPrefsStore, which
//                                        writes on a worker; tests leave the in-memory one)
//   Rand.InitState(seed)                 a fixed random seed, when asked for
//   new Runtime(options)                 the engine itself, with the host's backends: IClock, IRenderer,
//                                        IAudioBackend, IInputBackend, IPlatform (missing ones are headless)
//   SceneManager.SetBuildList(scenes)    the scenes by index and name (the game's SceneList builds them)
//   runtime.LoadNow(index)               builds the first scene now; throws on bad content, before any frame
//
// Every frame, on the thread that made the runtime:
//   runtime.RunFrame()                   one whole frame on the runtime's clock: input, time, Start, fixed steps,
//                                        Update, coroutines, LateUpdate, drawing through the IRenderer,
//                                        destructions, a requested scene load, audio, end-of-frame hooks.
//                                        Exceptions of behaviours and systems are logged inside; the host catches
//                                        what escapes and goes on with the next frame.
//   runtime.Step(seconds)                the same frame with a given length (tests and tools on a ManualClock)
//   platform.QuitRequested               read after each frame: Application.Quit or a closed window ends the loop
//
// Shut-down, once:
//   PlayerPrefs.Save()                   writes what is pending (handed over by the end of every frame) and
//                                        waits until the store's worker has it on disk
//   runtime.Dispose()                    systems shut down, the audio backend is released
//   Debug.Sink = null                    after the last log line, before the sink is closed
//
// Also open to the host: runtime.FrameCount, runtime.ActiveScene and runtime.FindSystem<T>() between frames
// (figures for benchmarks), and SoundBank.Warm(), safe from a background thread (sounds made ahead of play).
