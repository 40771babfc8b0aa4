using HotFix.Sctipts.Game;

// Patch set 2 brings the guild hall (content/sample/patch2/tables/buildings.tsv.append).
[assembly: NewBuildingTypes(1041)]
