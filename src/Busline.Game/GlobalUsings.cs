// Every file of the game builds on the engine layer; each file names the game's own folders it uses, so the
// folders' borders show in its head.
global using Busline.Platform;
// The level timer's name clashes with the framework's timer, which the game never uses.
global using Timer = Busline.Game.Driving.Timer;
