// The tests reach every folder of the game, as its scene builders do.
global using Busline.Game.Ads;
global using Busline.Game.Content;
global using Busline.Game.Content.Bus;
global using Busline.Game.Content.City;
global using Busline.Game.Content.Levels;
global using Busline.Game.Content.Parking;
global using Busline.Game.Content.Ui;
global using Busline.Game.Data;
global using Busline.Game.Driving;
global using Busline.Game.Guide;
global using Busline.Game.Menu;
global using Busline.Game.Objectives;
global using Busline.Game.Scenes;
global using Busline.Game.Startup;
global using Busline.Game.State;
global using Busline.Game.Testing;
global using Busline.Game.Tools;
global using Busline.Platform;
global using Busline.Platform.Ads;
// The level timer's name clashes with the framework's timer, which the game never uses.
global using Timer = Busline.Game.Driving.Timer;
