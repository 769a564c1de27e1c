-- string.byte of a whole long string returns one value per character.
function Scene()
    local s = string.rep("x", 500000)
    local a = string.byte(s, 1, -1) -- stops here
end
