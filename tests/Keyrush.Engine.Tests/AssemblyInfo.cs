// Engine state is static (one world at a time): tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
