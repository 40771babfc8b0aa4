using HotFix.Sctipts.Game;

// The scripts as the app ships them: every building type is as old as the app.
[assembly: NewBuildingTypes]
