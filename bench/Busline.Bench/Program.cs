using Busline.Bench;

// Benchmarks print figures; they are never part of the test run.
var which = args.Length > 0 ? args[0] : "all";
if (which is "all" or "frame") FrameBench.Run();
if (which is "all" or "scene") DrivingSceneBench.Run();
if (which is "all" or "headless") HeadlessStepBench.Run();
// The fault runs take minutes and measure robustness, not speed: only by name.
if (which is "faults" or "kills") FaultBench.Kills();
if (which is "faults" or "damaged") FaultBench.DamagedFiles();
if (which is "faults" or "online" or "remote") OnlineFaultBench.RemoteStarts();
if (which is "faults" or "online" or "ads") OnlineFaultBench.AdJourneys();
