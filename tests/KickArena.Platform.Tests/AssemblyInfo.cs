using Xunit;

// Many tests here assert that a steady frame allocates nothing, read from
// GC.GetAllocatedBytesForCurrentThread. With other tests allocating on parallel threads, a
// collection they trigger mid-measurement now and then charges a stray 100-200 bytes to the
// measuring thread; run one at a time, the readings are exact. The suite stays a few seconds.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
