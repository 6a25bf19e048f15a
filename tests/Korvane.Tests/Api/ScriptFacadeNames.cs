// See korvane/runtime/api/config/ScriptFacadeNames.cs: the plain names keep their engine and .NET meaning here.
global using Component = Engine.Component;
global using Time = Engine.Time;
global using Random = System.Random;
