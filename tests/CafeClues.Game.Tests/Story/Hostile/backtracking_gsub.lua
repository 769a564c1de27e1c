-- The same through gsub, with captures.
function Scene()
    local s = string.rep("ab", 10000)
    local out = s:gsub("(a*.-)(b*.-)(a*.-)c", "%3%2%1") -- stops here
end
