using Busline.Bench;

// Benchmarks print figures; they are never part of the test run.
var which = args.Length > 0 ? args[0] : "all";
if (which is "all" or "frame") FrameBench.Run();
if (which is "all" or "scene") DrivingSceneBench.Run();
if (which is "all" or "headless") HeadlessStepBench.Run(args);
// A fingerprint of the bus's and the traffic's paths in one level of each mode: speed work must leave it as it was.
if (which is "trajectories") TrajectoryBench.Run();
// A level's static scenery merged as the window merges it (merge [MODE [LEVEL]]): sizes, allocation and a hash.
if (which is "merge") MergeBench.Run(args);
// The fault runs take minutes and measure robustness, not speed: only by name.
if (which is "faults" or "kills") FaultBench.Kills();
if (which is "faults" or "damaged") FaultBench.DamagedFiles();
if (which is "faults" or "full") FaultBench.FullDisk();
// The real window started again and again on one X server that resets when its last client leaves (starts [N [AT_ONCE]]).
if (which is "faults" or "starts") FaultBench.WindowStarts(which == "starts" ? args : []);
if (which is "faults" or "online" or "remote") OnlineFaultBench.RemoteStarts();
if (which is "faults" or "online" or "ads") OnlineFaultBench.AdJourneys();
// The whole game under random input (chaos [SEED [EVENTS]] [--frame SECONDS] [--eea] [--trace]), a failed run's
// replay log (chaos-replay FILE [--trace]).
int exit = 0;
if (which is "faults" or "chaos") exit |= ChaosBench.Random(which == "chaos" ? args : []);
if (which is "chaos-replay") exit |= ChaosBench.Replay(args);
// Every level by the autopilot through the menu and the end panels, three rounds in one process (soak [ROUNDS [LEVELS]]).
if (which is "faults" or "soak") exit |= ChaosBench.Soak(which == "soak" ? args : []);
return exit;
