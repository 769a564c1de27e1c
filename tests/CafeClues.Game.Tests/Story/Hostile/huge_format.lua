-- string.format that pads and repeats long strings into a result past the string limit.
function Scene()
    local s = string.rep("x", 400000)
    local t = string.format("%s%s%s", s, s, s) -- stops here
end
