-- One library call asked for a string of a billion characters.
function Scene()
    local s = string.rep("x", 1e9) -- stops here
    Print(#s)
end
