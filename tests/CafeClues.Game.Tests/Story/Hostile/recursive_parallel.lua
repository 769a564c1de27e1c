-- A scene that plays itself in parallel: every call runs the body again at once, without end.
function Scene()
    Parallel(Scene) -- stops here
end
