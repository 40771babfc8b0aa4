using HotFix.Sctipts.Game;

// Patch set 1 changes the scripts and the notice but brings no building type.
[assembly: NewBuildingTypes]
