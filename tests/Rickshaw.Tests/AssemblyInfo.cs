// Each engine keeps its own shared instances, but some tables are process-wide and unguarded (the
// walk grids kept between loads, the animation parameter names), so tests never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
