namespace Morvane.Engine.Tests.Jobs;

/// <summary>Small jobs shared by the job tests.</summary>
internal static class TestJobs
{
    /// <summary>Counts how often each index runs.</summary>
    public struct CountVisits : IJobParallelFor
    {
        public int[] visits;

        public void Execute(int index) => Interlocked.Increment(ref visits[index]);
    }

    /// <summary>Writes index + 1 slowly, so a job started too early would read zeros.</summary>
    public struct SlowFill : IJobParallelFor
    {
        public int[] output;

        public void Execute(int index)
        {
            Thread.SpinWait(300);
            output[index] = index + 1;
        }
    }

    /// <summary>Reads a far index of its input: every batch depends on every batch before it.</summary>
    public struct ReverseDouble : IJobParallelFor
    {
        public int[] input;
        public int[] output;

        public void Execute(int index) => output[index] = input[input.Length - 1 - index] * 2;
    }

    public struct Scatter : IJobParallelFor
    {
        public int[] input;
        public int[] output;

        public void Execute(int index) => output[index] = input[index * 7 % input.Length] + 1;
    }
}
