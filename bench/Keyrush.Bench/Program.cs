/*
 * Chooses by the first argument between the song speed report, the allocation report and
 * BenchmarkDotNet's switcher, which receives all the arguments.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--song-speed")
{
    Keyrush.Game.GameBoot.UseInvariantCulture();
    Keyrush.Bench.Gameplay.SongSpeed.Run();
    return;
}
if (args.Length > 0 && args[0] == "--alloc")
{
    Keyrush.Bench.Gameplay.FrameAllocations.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
